using System;
using Raylib_cs;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>The sun's view of the region round the camera as a depth texture, for shadows of what moves.</summary>
    internal sealed class ShadowMap : IDisposable
    {
        /// <summary>Depth room above and below the region for tall casters (a person on a roof, a bus).</summary>
        private const float DepthMargin = 30f;

        public uint Framebuffer, DepthTexture;
        public int Size;
        public NMatrix LightViewProj = NMatrix.Identity;
        /// <summary>Depth per metre along the sun, for a bias that stays a few centimetres whatever the region's size.</summary>
        public float DepthPerMetre;
        /// <summary>One texel's width on the ground.</summary>
        public float TexelMetres;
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
                Kavsak.Engine.Debug.LogWarning("the sun's shadow map cannot be drawn on this graphics card; shadows are off");
                Release();
                broken = true;
                return false;
            }
            Size = size;
            return true;
        }

        /// <summary>Points the sun's view at a sphere (drawing-side coordinates), snapped to whole texels so shadows do not shimmer as the camera moves.</summary>
        public void Aim(NVector3 centre, float radius, NVector3 sunDir)
        {
            var up = MathF.Abs(sunDir.Y) > 0.99f ? NVector3.UnitX : NVector3.UnitY;
            var view = Raymath.MatrixLookAt(NVector3.Zero, sunDir, up);
            var c = Raymath.Vector3Transform(centre, view);
            float texel = 2f * radius / Size;
            c.X = MathF.Round(c.X / texel) * texel;
            c.Y = MathF.Round(c.Y / texel) * texel;
            float depth = radius + DepthMargin;
            var proj = Raymath.MatrixOrtho(c.X - radius, c.X + radius, c.Y - radius, c.Y + radius, -c.Z - depth, -c.Z + depth);
            LightViewProj = Raymath.MatrixMultiply(view, proj);
            DepthPerMetre = 1f / (2f * depth);
            TexelMetres = texel;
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
