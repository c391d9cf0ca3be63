namespace Elemorph.Engine.Tweening;

/// <summary>A component with an opacity an <see cref="AuthoredTween"/> of kind Fade can drive (images, texts, tinted meshes).</summary>
public interface IFadeTarget
{
    float Alpha { get; set; }
}
