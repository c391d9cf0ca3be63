using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;

namespace Elemorph.Game.Presentation;

/// <summary>Makes a model flash: swaps its material for the flash material for a moment, once or repeatedly.</summary>
public sealed class SimpleFlash : Component
{
    public Material? flashMaterial;
    public float duration;
    public MeshRenderer? meshRenderer;
    public SkinnedMeshRenderer? skinMesh;
    public Material? originalMaterial;
    public Material? originalSkinMaterial;
    public RoutineHandle flashRoutine;

    private MeshRenderer? _flashing;

    protected override void OnStart()
    {
        meshRenderer ??= SceneObject.GetComponent<MeshRenderer>();
        if (meshRenderer is not null)
        {
            originalMaterial = meshRenderer.Material;
        }
    }

    public void Flash()
    {
        if (meshRenderer is null)
        {
            return;
        }
        StopRunningFlash(meshRenderer);
        flashRoutine = StartRoutine(FlashRoutine(meshRenderer, originalMaterial));
    }

    public void FlashSkin()
    {
        if (skinMesh is null)
        {
            return;
        }
        StopRunningFlash(skinMesh);
        flashRoutine = StartRoutine(FlashRoutine(skinMesh, originalSkinMaterial));
    }

    public void Multipleflash(int number, float intervel) => StartRoutine(Repeat(number, intervel));

    // A flash cut short by the other variant puts its own renderer back first, so no model is
    // left on the flash material; cut short by the same variant, the new flash restores it later.
    private void StopRunningFlash(MeshRenderer next)
    {
        if (!flashRoutine.IsRunning)
        {
            return;
        }
        StopRoutine(flashRoutine);
        if (_flashing is not null && !ReferenceEquals(_flashing, next))
        {
            var original = ReferenceEquals(_flashing, skinMesh) ? originalSkinMaterial : originalMaterial;
            if (original is not null)
            {
                _flashing.Material = original;
            }
        }
        _flashing = null;
    }

    private IEnumerator<Wait> FlashRoutine(MeshRenderer renderer, Material? restore)
    {
        _flashing = renderer;
        if (flashMaterial is not null)
        {
            renderer.Material = flashMaterial;
        }
        yield return Wait.Seconds(duration);
        if (restore is not null)
        {
            renderer.Material = restore;
        }
        _flashing = null;
        flashRoutine = RoutineHandle.None;
    }

    private IEnumerator<Wait> Repeat(int number, float intervel)
    {
        for (int x = 0; x < number; x++)
        {
            Flash();
            yield return Wait.Seconds(intervel);
        }
    }

    // A model destroyed mid-flash gets its material back, in case the renderer is shared or kept.
    protected override void OnDestroyed()
    {
        if (_flashing is not null)
        {
            var original = ReferenceEquals(_flashing, skinMesh) ? originalSkinMaterial : originalMaterial;
            if (original is not null)
            {
                _flashing.Material = original;
            }
            _flashing = null;
        }
    }
}
