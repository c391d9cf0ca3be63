using Elemorph.Engine.Input;

namespace Elemorph.Engine.Ui;

/// <summary>A host stepped by hand (the headless host), as <see cref="UiPointer"/> needs it: its run's input and interface, and frames on demand.</summary>
public interface IPressableHost
{
    /// <summary>The input of the host's run.</summary>
    InputState Input { get; }

    /// <summary>The user interface of the host's run.</summary>
    UiSystem Ui { get; }

    /// <summary>Runs this many frames.</summary>
    void RunFrames(int frames);
}
