namespace Elemorph.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration. <see cref="Default"/> is <see cref="OutQuad"/>.</summary>
public enum Ease
{
    /// <summary>The default ease, <see cref="OutQuad"/>.</summary>
    Default,
    /// <summary>Even speed throughout.</summary>
    Linear,
    /// <summary>Starts slow and speeds up (squared).</summary>
    InQuad,
    /// <summary>Starts fast and slows down (squared).</summary>
    OutQuad,
    /// <summary>Slow at both ends (squared).</summary>
    InOutQuad,
    /// <summary>Starts slow and speeds up (cubed).</summary>
    InCubic,
    /// <summary>Starts fast and slows down (cubed).</summary>
    OutCubic,
    /// <summary>Slow at both ends (cubed).</summary>
    InOutCubic,
    /// <summary>Starts slow and speeds up, along a quarter sine.</summary>
    InSine,
    /// <summary>Starts fast and slows down, along a quarter sine.</summary>
    OutSine,
    /// <summary>Slow at both ends, along a half sine.</summary>
    InOutSine,
    /// <summary>Overshoots the end a little and settles back.</summary>
    OutBack,
    /// <summary>Pulls back a little before it goes.</summary>
    InBack,
    /// <summary>Overshoots and wobbles into place like a spring.</summary>
    OutElastic,
    /// <summary>Bounces on the end value like a dropped ball.</summary>
    OutBounce,
}
