using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Rendering
{
    /// <summary>The six planes round what a camera sees, normals inward, for skipping what is off screen.</summary>
    public struct Frustum
    {
        private Plane near, far, left, right, bottom, top;

        /// <summary>The camera's view with the given width-to-height ratio, cut off at <paramref name="farDistance"/>.</summary>
        public static Frustum Of(Camera camera, float aspect, float farDistance)
        {
            var t = camera.transform;
            Vector3 pos = t.position, fwd = t.forward, rgt = t.right, up = t.up;
            float tanV = Mathf.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad), tanH = tanV * aspect;
            return new Frustum
            {
                near = new Plane(fwd, pos + fwd * camera.nearClipPlane),
                far = new Plane(-fwd, pos + fwd * farDistance),
                left = new Plane(rgt + fwd * tanH, pos),
                right = new Plane(-rgt + fwd * tanH, pos),
                bottom = new Plane(up + fwd * tanV, pos),
                top = new Plane(-up + fwd * tanV, pos),
            };
        }

        /// <summary>False only when the box is wholly outside one plane (a box near a corner may pass unseen: that costs a draw, never a hole).</summary>
        public readonly bool Intersects(Bounds b) =>
            Inside(near, b) && Inside(far, b) && Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b);

        private static bool Inside(in Plane p, in Bounds b)
        {
            var n = p.normal;
            float reach = Mathf.Abs(n.x) * b.extents.x + Mathf.Abs(n.y) * b.extents.y + Mathf.Abs(n.z) * b.extents.z;
            return Vector3.Dot(n, b.center) + p.distance >= -reach;
        }
    }
}
