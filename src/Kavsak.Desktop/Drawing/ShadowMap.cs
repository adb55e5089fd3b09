using System;
using Raylib_cs;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>The sun's view of the region round the camera as a depth texture, for shadows of what moves.</summary>
    internal sealed class ShadowMap : IDisposable
    {
        /// <summary>Depth room beyond the casters along the sun, for the ground their shadows fall on.</summary>
        private const float DepthMargin = 30f;

        public uint Framebuffer, DepthTexture;
        public int Size;
        public NMatrix LightViewProj = NMatrix.Identity;
        /// <summary>Depth per metre along the sun, for a bias that stays a few centimetres whatever the region's size.</summary>
        public float DepthPerMetre;
        /// <summary>One texel's width on the ground.</summary>
        public float TexelMetres;
        /// <summary>The region it was drawn for (drawing-side coordinates), where shadows fade out at the edge.</summary>
        public NVector3 RegionCentre;
        public float RegionRadius;
        private bool broken;

        /// <summary>Makes the texture the size asked for; false when this card cannot draw into one.</summary>
        public bool Ensure(int size)
        {
            if (broken) return false;
            if (size == Size && Framebuffer != 0) return true;
            Release();
            Framebuffer = Rlgl.LoadFramebuffer();
            DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(Framebuffer))
            {
                Kavsak.Engine.Core.Debug.LogWarning("the sun's shadow map cannot be drawn on this graphics card; shadows are off");
                Release();
                broken = true;
                return false;
            }
            Size = size;
            return true;
        }

        /// <summary>
        /// Points the sun's view at what casts (drawing-side coordinates): the casters' box as the sun sees it, no
        /// wider than the shadowed region, its size stepped in powers of two and its centre snapped to whole
        /// texels so shadows do not shimmer as things move.
        /// </summary>
        public void Aim(NVector3 centre, float radius, NVector3 sunDir, NVector3 castersMin, NVector3 castersMax)
        {
            var up = MathF.Abs(sunDir.Y) > 0.99f ? NVector3.UnitX : NVector3.UnitY;
            var view = Raymath.MatrixLookAt(NVector3.Zero, sunDir, up);
            var lo = new NVector3(float.MaxValue);
            var hi = new NVector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new NVector3((i & 1) == 0 ? castersMin.X : castersMax.X, (i & 2) == 0 ? castersMin.Y : castersMax.Y, (i & 4) == 0 ? castersMin.Z : castersMax.Z);
                var p = Raymath.Vector3Transform(corner, view);
                lo = NVector3.Min(lo, p);
                hi = NVector3.Max(hi, p);
            }
            var c = Raymath.Vector3Transform(centre, view);
            // the casters' footprint, cut to the region
            float x0 = MathF.Max(lo.X, c.X - radius), x1 = MathF.Min(hi.X, c.X + radius);
            float y0 = MathF.Max(lo.Y, c.Y - radius), y1 = MathF.Min(hi.Y, c.Y + radius);
            float need = MathF.Max(MathF.Max(x1 - x0, y1 - y0) * 0.5f + 0.5f, 1f);
            float half = MathF.Min(radius, MathF.Pow(2f, MathF.Ceiling(MathF.Log2(need))));
            float texel = 2f * half / Size;
            float cx = MathF.Round((x0 + x1) * 0.5f / texel) * texel, cy = MathF.Round((y0 + y1) * 0.5f / texel) * texel;
            float near = -hi.Z - DepthMargin, far = -lo.Z + DepthMargin;
            var proj = Raymath.MatrixOrtho(cx - half, cx + half, cy - half, cy + half, near, far);
            LightViewProj = Raymath.MatrixMultiply(view, proj);
            DepthPerMetre = 1f / (far - near);
            TexelMetres = texel;
            RegionCentre = centre;
            RegionRadius = radius;
        }

        private void Release()
        {
            // unloading the framebuffer deletes the depth texture attached to it
            if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer);
            else if (DepthTexture != 0) Rlgl.UnloadTexture(DepthTexture);
            Framebuffer = DepthTexture = 0;
            Size = 0;
        }

        public void Dispose() => Release();
    }
}
