using Elemorph.Engine.Particles;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Content;

/// <summary>Particle effects shared by the builders.</summary>
public static class Effects
{
    /// <summary>A one-shot burst of sparks that does not play until asked.</summary>
    public static ParticleEffect Burst(Scene scene, Transform parent, string name, Color color, int count, float speed = 4f)
    {
        var obj = new SceneObject(scene, name, parent);
        obj.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.6f, 0);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Burst = count;
        // Room for two bursts: a replay while the last one still fades shows in full, and every
        // creature's few effects stay small to build (the default buffer is 256).
        fx.MaxParticles = count * 2;
        fx.EmissionRate = 0f;
        fx.Duration = 0.2f;
        fx.Loop = false;
        fx.Lifetime = new FloatRange(0.35f, 0.7f);
        fx.StartSpeed = new FloatRange(speed * 0.5f, speed);
        fx.StartSize = 0.22f;
        fx.EndSize = 0.02f;
        fx.StartColor = color;
        fx.EndColor = color.WithAlpha(0f);
        fx.Gravity = -4f;
        fx.ShapeRadius = 0.2f;
        fx.PlayOnEnable = false;
        fx.Prepare();
        return fx;
    }
}
