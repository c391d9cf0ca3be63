namespace Elemorph.Engine.Tweening;

/// <summary>A component with an opacity an <see cref="AuthoredTween"/> of kind Fade can drive (images, texts, tinted meshes).</summary>
public interface IFadeTarget
{
    /// <summary>The opacity, 0 (invisible) to 1.</summary>
    float Alpha { get; set; }
}
