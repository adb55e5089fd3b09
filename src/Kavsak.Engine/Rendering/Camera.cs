/*
 * Maps points between world space, the camera's 0..1 viewport and screen pixels, and finds the
 * active cameras of the current world. World points go through WorldToViewportPoint, and
 * WorldToScreenPoint then places the result inside rect; the way back runs from ScreenToWorldPoint
 * through ScreenPointToRay to ViewportPointToRay. Both directions use the same half-angle tangent
 * and aspect, so a change to the projection on one side needs its inverse on the other.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Rendering
{
    public enum CameraClearFlags { Skybox, SolidColor }

    /// <summary>A perspective view. Screen points have their origin at the bottom left, in pixels.</summary>
    public sealed class Camera : Behaviour
    {
        /// <summary>
        /// Full vertical angle in degrees; the horizontal angle follows from it and aspect.
        /// </summary>
        public float fieldOfView = 60f;
        public float nearClipPlane = 0.3f;
        public float farClipPlane = 1000f;
        public Color backgroundColor = new Color(0.53f, 0.71f, 0.9f, 1f);
        public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
        public float depth;
        /// <summary>Part of the screen this camera draws to, 0..1 (picture-in-picture views).</summary>
        public Rect rect = new Rect(0f, 0f, 1f, 1f);
        /// <summary>
        /// Bit n shows layer n; ~0 sets every bit, so no layer is hidden.
        /// </summary>
        public int cullingMask = ~0;

        public static Camera main
        {
            get
            {
                Camera best = null;
                // The lowest depth wins, a tie keeps the first one met, and the result is null
                // when no active camera carries the tag.
                foreach (var c in World.Current.Objects.Enabled<Camera>())
                    if (c.isActiveAndEnabled && c.gameObject.CompareTag("MainCamera") && (best == null || c.depth < best.depth)) best = c;
                return best;
            }
        }

        public static Camera[] allCameras
        {
            get
            {
                var list = new System.Collections.Generic.List<Camera>();
                foreach (var c in World.Current.Objects.Enabled<Camera>()) if (c.isActiveAndEnabled) list.Add(c);
                list.Sort((a, b) => a.depth.CompareTo(b.depth));
                return list.ToArray();
            }
        }

        public int pixelWidth => (int)(Screen.width * rect.width);
        public int pixelHeight => (int)(Screen.height * rect.height);
        public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f;

        /// <summary>x, y in screen pixels; z the distance in front of the camera (negative behind it).</summary>
        public Vector3 WorldToScreenPoint(Vector3 world)
        {
            var v = WorldToViewportPoint(world);
            return new Vector3((rect.x + v.x * rect.width) * Screen.width, (rect.y + v.y * rect.height) * Screen.height, v.z);
        }

        public Vector3 WorldToViewportPoint(Vector3 world)
        {
            var local = transform.InverseTransformDirection(world - transform.position);
            float z = local.z;
            float tanHalf = Mathf.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            // Keeps the division finite for a point level with the eye. Behind the camera d stays
            // negative, which mirrors x and y, so callers must check the sign of z.
            float d = Mathf.Abs(z) < 1e-5f ? 1e-5f : z;
            float x = local.x / (d * tanHalf * aspect);
            float y = local.y / (d * tanHalf);
            return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, z);
        }

        public Ray ScreenPointToRay(Vector3 screen)
        {
            // Undoes the rect placement: with rect.x and rect.width both 0.5 on a 1000 pixel
            // screen, x = 750 gives 0.5, the middle of the view.
            float vx = (screen.x / Screen.width - rect.x) / rect.width;
            float vy = (screen.y / Screen.height - rect.y) / rect.height;
            return ViewportPointToRay(new Vector3(vx, vy, 0f));
        }

        public Ray ViewportPointToRay(Vector3 viewport)
        {
            float tanHalf = Mathf.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            var dir = new Vector3((viewport.x * 2f - 1f) * tanHalf * aspect, (viewport.y * 2f - 1f) * tanHalf, 1f);
            return new Ray(transform.position, transform.TransformDirection(dir).normalized);
        }

        public Vector3 ScreenToWorldPoint(Vector3 screen)
        {
            var ray = ScreenPointToRay(screen);
            var fwd = transform.forward;
            // screen.z is depth along forward, not length along the slanted ray, so it is divided
            // by the cosine between them: depth 8 at cosine 0.8 travels 10.
            float along = Vector3.Dot(ray.direction, fwd);
            return ray.origin + ray.direction * (screen.z / (along == 0f ? 1f : along));
        }
    }
}
