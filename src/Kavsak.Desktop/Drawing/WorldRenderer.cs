using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Raylib_cs;
using NMatrix = System.Numerics.Matrix4x4;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>
    /// Submits what each camera's <see cref="RenderView"/> holds: merged static cells nearest first, every shape of
    /// the moving renderers in one instanced call, the sky where nothing was drawn, and see-through parts farthest
    /// first. Each camera clears its own part of the screen, colour and depth, so a camera drawn after another
    /// never meets the first one's depth.
    /// The main camera also gets the sun's shadow map of what moves. It is drawn at the end of the frame, for the
    /// next one, into the second of two maps: a software driver finishes a map before anything may read it, and
    /// there the frame waits for the swap anyway. Shadows are thus one frame behind what casts them.
    /// </summary>
    public sealed unsafe class WorldRenderer : IDisposable
    {
        private WorldShaders shaders;
        private readonly GpuMeshes meshes = new GpuMeshes();
        // the one drawn last frame, read now, and the one drawn at the end of this frame
        private ShadowMap shadowRead = new ShadowMap(), shadowWrite = new ShadowMap();
        private bool shadowReadReady;
        private readonly List<CameraPass> passes = new List<CameraPass>();
        private int passCount;
        private bool prepared;
        private NVector3 sunDir, sunColor;
        private Kavsak.Engine.Rendering.Mesh skyQuad;
        private bool ready;
        private World lastWorld;

        /// <summary>Draw calls of the last frame (the frame-time display shows them).</summary>
        public int DrawCalls { get; private set; }

        private void Init()
        {
            shaders = new WorldShaders();
            skyQuad = new Kavsak.Engine.Rendering.Mesh
            {
                name = "sky",
                vertices = new[] { new Kavsak.Engine.Maths.Vector3(-1, -1, 0), new Kavsak.Engine.Maths.Vector3(-1, 1, 0), new Kavsak.Engine.Maths.Vector3(1, 1, 0), new Kavsak.Engine.Maths.Vector3(1, -1, 0) },
                triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
            ready = true;
        }

        /// <summary>
        /// Decides what every camera draws into a target of sw × sh pixels and sends the instances. Call before
        /// the frame's first drawing; <see cref="Draw"/> calls it when nobody did.
        /// </summary>
        public void Prepare(World world, int sw, int sh)
        {
            if (!ready) Init();
            meshes.NextFrame();
            DrawCalls = 0;
            prepared = true;
            passCount = 0;
            // a map of another world's casters means nothing here
            if (!ReferenceEquals(world, lastWorld)) shadowReadReady = false;
            lastWorld = world;
            var cameras = Camera.allCameras;
            if (cameras.Length == 0) { shadowReadReady = false; return; }
            // every camera clears its part, so one that fills the screen hides all drawn before it
            int first = 0;
            for (int i = 0; i < cameras.Length; i++) if (FillsScreen(cameras[i])) first = i;
            (sunDir, sunColor) = FindSun(world);
            Rlgl.DrawRenderBatchActive();
            for (int i = first; i < cameras.Length; i++)
            {
                if (passes.Count <= passCount) passes.Add(new CameraPass());
                var pass = passes[passCount++];
                pass.Aim(cameras[i], sw, sh);
                pass.view.Build(world, cameras[i], pass.width / (float)pass.height, pass.height);
                var q = pass.view.quality;
                // the main view only: a second view (a picture in the picture) would need a map of its own
                bool shadows = i == first && q.shadowMapSize > 0 && pass.view.casters.Count > 0 && shadowWrite.Ensure(q.shadowMapSize);
                pass.Fill(shadows);
            }
            if (!passes[0].shadows) shadowReadReady = false;
        }

        /// <summary>Draws the next frame's shadow map from this frame's casters; call once the frame is drawn.</summary>
        public void FinishFrame()
        {
            if (!ready || passCount == 0 || !passes[0].shadows) return;
            var pass = passes[0];
            uint target = Rlgl.GetActiveFramebuffer();
            var b = pass.view.casterBounds;
            // z flips, so the box's corners swap along it
            var lo = Conv.Pos(b.min);
            var hi = Conv.Pos(b.max);
            var map = shadowWrite;
            map.Aim(Conv.Pos(pass.view.shadowCentre), pass.view.shadowRadius, sunDir, NVector3.Min(lo, hi), NVector3.Max(lo, hi));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.EnableFramebuffer(map.Framebuffer);
            Rlgl.Viewport(0, 0, map.Size, map.Size);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableColorBlend();
            Rlgl.EnableShader(shaders.Depth.Id);
            WorldShaders.Set(shaders.DepthViewProj, map.LightViewProj);
            // the sun sees the back faces: a surface facing it never shadows itself
            DrawGroups(pass.casters, pass.buffer, cullFront: true);
            Rlgl.SetCullFace(1);
            Rlgl.DisableShader();
            Rlgl.DisableDepthTest();
            Rlgl.EnableColorBlend();
            if (target == 0) Rlgl.DisableFramebuffer(); else Rlgl.EnableFramebuffer(target);
            Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            (shadowRead, shadowWrite) = (shadowWrite, shadowRead);
            shadowReadReady = true;
        }

        /// <summary>Draws into a target of sw × sh pixels (the window, or a smaller texture when resolution scaling is on).</summary>
        public void Draw(World world, int sw, int sh)
        {
            if (!prepared) Prepare(world, sw, sh);
            prepared = false;
            if (passCount == 0) return;
            Rlgl.DrawRenderBatchActive();
            for (int i = 0; i < passCount; i++) DrawPass(world, passes[i]);
            Rlgl.DisableShader();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, sw, sh);
            Rlgl.DisableDepthTest();
            Rlgl.EnableColorBlend();
            Rlgl.SetCullFace(1);
            Rlgl.EnableBackfaceCulling();
        }

        private static bool FillsScreen(Camera c) => c.rect.x <= 0f && c.rect.y <= 0f && c.rect.width >= 1f && c.rect.height >= 1f;

        private void DrawPass(World world, CameraPass pass)
        {
            var rs = world.Render;
            var view = pass.view;
            var cam = pass.camera;
            Rlgl.Viewport(pass.x, pass.y, pass.width, pass.height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(pass.x, pass.y, pass.width, pass.height);
            var bg = Conv.Col(cam.backgroundColor);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();

            var t = cam.transform;
            var eye = Conv.Pos(t.position);
            var proj = Raymath.MatrixPerspective(cam.fieldOfView * Mathf.Deg2Rad, pass.width / (float)pass.height, cam.nearClipPlane, view.farDistance);
            var lookAt = Raymath.MatrixLookAt(eye, Conv.Pos(t.position + t.forward), Conv.Pos(t.up));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableColorBlend();
            Rlgl.EnableShader(shaders.Lit.Id);
            WorldShaders.Set(shaders.LitViewProj, Raymath.MatrixMultiply(lookAt, proj));
            WorldShaders.Set(shaders.SunDir, sunDir);
            WorldShaders.Set(shaders.SunColor, sunColor);
            WorldShaders.Set(shaders.Ambient, Rgb(rs.ambient));
            WorldShaders.Set(shaders.ViewPos, eye);
            WorldShaders.Set(shaders.FogColor, Rgb(rs.fogColor));
            WorldShaders.Set(shaders.FogRange, new NVector2(view.fogStart, view.fogEnd));
            var shadow = shadowRead;
            bool shadows = pass == passes[0] && pass.shadows && shadowReadReady;
            if (shadows)
            {
                WorldShaders.Set(shaders.LitLightViewProj, shadow.LightViewProj);
                var c = shadow.RegionCentre;
                WorldShaders.Set(shaders.ShadowSphere, new NVector4(c.X, c.Y, c.Z, shadow.RegionRadius));
                WorldShaders.Set(shaders.ShadowTexel, new NVector2(1f / shadow.Size, 0.02f * shadow.DepthPerMetre));
                WorldShaders.Set(shaders.ShadowOffset, 2f * shadow.TexelMetres);
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(shadow.DepthTexture);
                WorldShaders.Set(shaders.ShadowMap, 1);
            }
            else
            {
                WorldShaders.Set(shaders.LitLightViewProj, NMatrix.Identity);
                WorldShaders.Set(shaders.ShadowSphere, NVector4.Zero);
                WorldShaders.Set(shaders.ShadowOffset, 0f);
            }

            DrawGroups(pass.opaque, pass.buffer, cullFront: false);
            for (int i = 0; i < view.batches.Count; i++)
            {
                var runs = view.batchRuns[i];
                if (runs == null) Draw(view.batchMeshes[i], pass.buffer, pass.batchFirst + i, 1, false);
                else foreach (var (first, count) in runs) Draw(view.batchMeshes[i], pass.buffer, pass.batchFirst + i, 1, false, first, count);
            }

            if (cam.clearFlags == CameraClearFlags.Skybox && rs.skybox != null)
            {
                var mesh = meshes.Get(skyQuad);
                if (mesh != null)
                {
                    Rlgl.EnableShader(shaders.Sky.Id);
                    WorldShaders.Set(shaders.SkyTop, Rgb(rs.skybox.color));
                    WorldShaders.Set(shaders.SkyBottom, Rgb(rs.skybox.emission));
                    Rlgl.DisableBackfaceCulling();
                    WorldShaders.DrawOnce(mesh);
                    DrawCalls++;
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.EnableShader(shaders.Lit.Id);
                }
            }

            if (view.transparent.Count > 0)
            {
                Rlgl.EnableColorBlend();
                for (int i = 0; i < view.transparent.Count; i++)
                {
                    var d = view.transparent[i];
                    Draw(d.mesh, pass.buffer, pass.transparentFirst + i, 1, d.mirrored);
                }
            }
            Rlgl.SetCullFace(1);
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(1);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
            Rlgl.DisableShader();
        }

        private void DrawGroups(Dictionary<(Kavsak.Engine.Rendering.Mesh, bool), CameraPass.Group> groups, uint buffer, bool cullFront)
        {
            foreach (var g in groups.Values)
                if (g.items.Count > 0) Draw(g.mesh, buffer, g.first, g.items.Count, g.mirrored != cullFront);
        }

        /// <summary>Instances first … first + count − 1 of a mesh; only the index run given, when one is.</summary>
        private void Draw(Kavsak.Engine.Rendering.Mesh mesh, uint buffer, int first, int count, bool cullFront, int indexFirst = 0, int indexCount = -1)
        {
            var gpu = meshes.Get(mesh);
            if (gpu == null) return;
            Rlgl.SetCullFace(cullFront ? 0 : 1);
            WorldShaders.DrawInstanced(gpu, buffer, first, count, indexFirst, indexCount < 0 ? gpu.IndexCount : indexCount);
            DrawCalls++;
        }

        private static NVector3 Rgb(Kavsak.Engine.Maths.Color c) => new NVector3(c.r, c.g, c.b);

        private static (NVector3 dir, NVector3 color) FindSun(World world)
        {
            var chosen = world.Render.sun;
            if (chosen != null && chosen.isActiveAndEnabled)
                return (Conv.Pos(chosen.transform.forward), Rgb(chosen.color) * chosen.intensity);
            foreach (var l in world.Objects.Enabled<Light>())
                if (l.isActiveAndEnabled && l.type == LightType.Directional)
                    return (Conv.Pos(l.transform.forward), Rgb(l.color) * l.intensity);
            return (NVector3.Normalize(new NVector3(-0.4f, -1f, 0.3f)), new NVector3(0.9f, 0.88f, 0.8f));
        }

        public void Dispose()
        {
            meshes.Dispose();
            shadowRead.Dispose();
            shadowWrite.Dispose();
            foreach (var p in passes) p.Dispose();
            passes.Clear();
            if (ready) shaders.Dispose();
        }
    }
}
