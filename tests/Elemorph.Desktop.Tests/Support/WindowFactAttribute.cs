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

/// <summary>A window test that presses real keys through the X server's XTEST extension: skipped, with the reason, without a display or the library.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (DisplayProvider.Display is null)
        {
            Skip = $"needs a display: {DisplayProvider.Problem}";
        }
        else if (!XTest.Available)
        {
            Skip = $"needs XTEST: {XTest.Problem}";
        }
    }
}
