namespace Elemorph.Engine.Tweening;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jump back to the recorded start and play forward again.</summary>
    Restart,

    /// <summary>Play backward on every other pass.</summary>
    Yoyo,
}
