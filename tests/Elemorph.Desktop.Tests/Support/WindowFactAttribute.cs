namespace Elemorph.Desktop.Tests.Support;

/// <summary>A test that needs a window: skipped, with the reason, only when no X display can be had at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayProvider.Display is null)
        {
            Skip = $"needs a display: {DisplayProvider.Problem}";
        }
    }
}
