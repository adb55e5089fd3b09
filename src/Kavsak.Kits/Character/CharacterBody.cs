using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>The capsule every kit character moves on; one size for people so the player and enemies fit the same doors.</summary>
    public static class CharacterBody
    {
        public static CharacterController Ensure(GameObject go)
        {
            var body = go.GetComponent<CharacterController>();
            if (body != null) return body;
            body = go.AddComponent<CharacterController>();
            body.radius = 0.35f;
            body.height = 1.8f;
            body.center = new Vector3(0f, 0.9f, 0f);
            return body;
        }
    }
}
