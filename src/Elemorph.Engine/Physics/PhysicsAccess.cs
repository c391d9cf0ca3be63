using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>How code reaches the physics world of a scene.</summary>
public static class PhysicsAccess
{
    extension(Scene scene)
    {
        /// <summary>The scene's physics world, made on first use and disposed with the scene.</summary>
        public PhysicsWorld Physics
        {
            get
            {
                var world = scene.Parts.Get<PhysicsWorld>();
                if (world is null)
                {
                    world = new PhysicsWorld(scene);
                    scene.Parts.Set(world);
                }
                return world;
            }
        }

        /// <summary>The scene's physics world if anything made it (stepping a scene without physics costs nothing).</summary>
        internal PhysicsWorld? PhysicsIfCreated => scene.Parts.Get<PhysicsWorld>();
    }
}
