using Elemorph.Engine.Hosting;

namespace Elemorph.Engine.Ui;

/// <summary>Lays out the widget tree and routes pointer presses to buttons and sliders before the game sees them.</summary>
public sealed partial class UiSystem
{
    private readonly Runtime _runtime;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    internal Runtime Runtime => _runtime;

    internal void ProcessInput()
    {
        ProcessInputCore();
    }

    partial void ProcessInputCore();
}
