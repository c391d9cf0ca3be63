using Elemorph.Engine.Hosting;

namespace Elemorph.Engine.Cameras;

/// <summary>Chooses the live virtual camera and places the main camera, once a frame before drawing.</summary>
public sealed partial class CameraSystem
{
    private readonly Runtime _runtime;

    internal CameraSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    internal Runtime Runtime => _runtime;

    internal void Resolve()
    {
        ResolveCore();
    }

    partial void ResolveCore();
}
