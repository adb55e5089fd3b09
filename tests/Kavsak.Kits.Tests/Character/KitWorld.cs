/*
 * Builds the scene that the character tests share: boxes, a ground slab and a player with its
 * camera. Ground comes first, since it opens the headless host whose world receives the objects
 * made after it. Tests then place walls with Box, add a Player and drive the returned host frame
 * by frame.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Kits.Character;

namespace Kavsak.Kits.Tests.Character
{
    /// <summary>A small arena: a ground slab, a player with the kit's parts and its camera.</summary>
    internal static class KitWorld
    {
        public const float BodyRadius = 0.35f;

        /// <summary>
        /// One unit cube serves for any size: the scale stretches mesh and collider together, and
        /// centre is the middle of the box, not its foot.
        /// </summary>
        public static GameObject Box(string name, Vector3 centre, Vector3 size, string layer = "Default")
        {
            var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
            go.transform.position = centre;
            go.transform.localScale = size;
            go.AddComponent<MeshRenderer>().mesh = "cube";
            go.AddComponent<BoxCollider>();
            return go;
        }

        public static GameObject Player(Vector3 at, out ThirdPersonController cc, out ThirdPersonCamera cam)
        {
            var p = new GameObject("Player") { tag = "Player", layer = LayerMask.NameToLayer("Player") };
            p.transform.position = at;
            var body = p.AddComponent<CharacterController>();
            body.radius = BodyRadius;
            body.height = 1.8f;
            // Half of the 1.8 m height, so the capsule's foot lies at the transform's position and
            // a player placed at y 0 stands on the ground.
            body.center = new Vector3(0f, 0.9f, 0f);
            p.AddComponent<Health>();
            p.AddComponent<ShooterManager>();
            p.AddComponent<MeleeManager>();
            p.AddComponent<ItemManager>();
            cc = p.AddComponent<ThirdPersonController>();
            p.AddComponent<ShooterMeleeInput>();
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.AddComponent<Camera>();
            cam = camGo.AddComponent<ThirdPersonCamera>();
            // The camera is a separate object, not a child of the player, so it needs the target
            // to know whom to follow.
            cam.target = p.transform;
            return p;
        }

        public static GameHost Ground(int seed = 0)
        {
            var host = GameHost.Headless(seed);
            // One metre thick and centred at y -0.5, which puts the walking surface at y 0, from
            // -100 to 100 in x and z.
            Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), "Ground");
            return host;
        }
    }
}
