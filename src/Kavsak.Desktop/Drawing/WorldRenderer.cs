using System;
using System.Collections.Generic;
using Kavsak.Engine;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using NMatrix = System.Numerics.Matrix4x4;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>
    /// Draws every mesh renderer through each camera with one lit shader (sun, ambient, fog).
    /// Engine meshes are uploaded once and again when their version changes.
    /// </summary>
    public sealed unsafe class WorldRenderer : IDisposable
    {
        private const string VertexShader = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragNormal;
out vec3 fragWorld;
out vec4 fragColor;
void main() {
    fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

        private const string FragmentShader = @"#version 330
in vec3 fragNormal;
in vec3 fragWorld;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambient;
uniform vec3 emission;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform float unlit;
out vec4 finalColor;
void main() {
    vec4 base = colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    float diff = max(dot(n, -sunDir), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    vec3 lit = base.rgb * (ambient * (0.6 + 0.4 * sky) + sunColor * diff) + emission;
    if (unlit > 0.5) lit = base.rgb + emission;
    float d = length(viewPos - fragWorld);
    float f = clamp((d - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, f), base.a);
}";

        private sealed class Uploaded
        {
            public RMesh Mesh;
            public int Version;
            public bool Valid;
        }

        private Shader shader;
        private RMaterial material;
        private bool ready;
        private int locSun, locSunColor, locAmbient, locEmission, locView, locFogColor, locFogRange, locUnlit;
        private readonly Dictionary<Kavsak.Engine.Mesh, Uploaded> meshes = new Dictionary<Kavsak.Engine.Mesh, Uploaded>();
        private readonly List<MeshRenderer> renderers = new List<MeshRenderer>();
        private readonly List<(Renderer r, float dist)> transparent = new List<(Renderer, float)>();

        private void Init()
        {
            shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
            locSun = Raylib.GetShaderLocation(shader, "sunDir");
            locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
            locAmbient = Raylib.GetShaderLocation(shader, "ambient");
            locEmission = Raylib.GetShaderLocation(shader, "emission");
            locView = Raylib.GetShaderLocation(shader, "viewPos");
            locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
            locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
            locUnlit = Raylib.GetShaderLocation(shader, "unlit");
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            ready = true;
        }

        /// <summary>Draws into a target of sw × sh pixels (the window, or a smaller texture when resolution scaling is on).</summary>
        public void Draw(World world, int sw, int sh)
        {
            if (!ready) Init();
            var cameras = Camera.allCameras;
            if (cameras.Length == 0) return;
            renderers.Clear();
            renderers.AddRange(world.Objects.Enabled<MeshRenderer>());
            var light = FindSun();
            var rs = world.Render;
            // lower quality levels see less far (fog and clipping pulled in), so less is drawn
            float fogScale = rs.qualityLevel <= 1 ? 0.5f : rs.qualityLevel <= 3 ? 0.75f : 1f;
            foreach (var cam in cameras)
            {
                var r = cam.rect;
                int vx = (int)(r.x * sw), vw = (int)(r.width * sw), vh = (int)(r.height * sh);
                int vy = sh - (int)((r.y + r.height) * sh);
                bool sub = r.x > 0f || r.y > 0f || r.width < 1f || r.height < 1f;
                if (sub) Raylib.BeginScissorMode(vx, vy, vw, vh);
                if (cam.clearFlags == CameraClearFlags.Skybox && rs.skybox != null)
                    Raylib.DrawRectangleGradientV(vx, vy, vw, vh, Conv.Col(rs.skybox.color), Conv.Col(rs.skybox.emission));
                else
                    Raylib.DrawRectangle(vx, vy, vw, vh, Conv.Col(cam.backgroundColor));
                var t = cam.transform;
                var camera = new Camera3D
                {
                    Position = Conv.Pos(t.position),
                    Target = Conv.Pos(t.position + t.forward),
                    Up = Conv.Pos(t.up),
                    FovY = cam.fieldOfView,
                    Projection = CameraProjection.Perspective,
                };
                Rlgl.SetClipPlanes(cam.nearClipPlane, Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane * fogScale));
                Raylib.BeginMode3D(camera);
                Rlgl.DisableBackfaceCulling();
                SetVec3(locSun, light.dir);
                SetVec3(locSunColor, light.color);
                SetVec3(locAmbient, new System.Numerics.Vector3(rs.ambient.r, rs.ambient.g, rs.ambient.b));
                SetVec3(locView, camera.Position);
                SetVec3(locFogColor, new System.Numerics.Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b));
                var fog = rs.fog ? new System.Numerics.Vector2(rs.fogStart * fogScale, rs.fogEnd * fogScale) : new System.Numerics.Vector2(1e6f, 1e7f);
                Raylib.SetShaderValue(shader, locFogRange, fog, ShaderUniformDataType.Vec2);
                transparent.Clear();
                var camPos = t.position;
                float far2 = cam.farClipPlane * fogScale * cam.farClipPlane * fogScale;
                foreach (var mr in renderers)
                {
                    if (!mr.isActiveAndEnabled || (cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
                    var pos = mr.transform.position;
                    if ((pos - camPos).sqrMagnitude > far2 * 1.2f) continue;
                    var c = mr.material != null ? mr.material.color : Kavsak.Engine.Color.white;
                    if (c.a < 0.99f) { transparent.Add((mr, (pos - camPos).sqrMagnitude)); continue; }
                    DrawRenderer(mr);
                }
                transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
                foreach (var (tr, _) in transparent) DrawRenderer((MeshRenderer)tr);
                Raylib.EndMode3D();
                Rlgl.EnableBackfaceCulling();
                if (sub) Raylib.EndScissorMode();
            }
        }

        private (System.Numerics.Vector3 dir, System.Numerics.Vector3 color) FindSun()
        {
            var chosen = World.Current.Render.sun;
            if (chosen != null && chosen.isActiveAndEnabled)
                return (Conv.Pos(chosen.transform.forward), new System.Numerics.Vector3(chosen.color.r, chosen.color.g, chosen.color.b) * chosen.intensity);
            foreach (var l in World.Current.Objects.Enabled<Light>())
                if (l.isActiveAndEnabled && l.type == LightType.Directional)
                    return (Conv.Pos(l.transform.forward), new System.Numerics.Vector3(l.color.r, l.color.g, l.color.b) * l.intensity);
            return (System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.4f, -1f, 0.3f)), new System.Numerics.Vector3(0.9f, 0.88f, 0.8f));
        }

        private void SetVec3(int loc, System.Numerics.Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

        private void DrawRenderer(MeshRenderer mr)
        {
            var mesh = mr.customMesh ?? Primitives.Get(mr.mesh);
            if (mesh == null || mesh.vertices.Length == 0) return;
            var up = Upload(mesh);
            if (!up.Valid) return;
            var mat = mr.material;
            var col = mat != null ? mat.color : Kavsak.Engine.Color.white;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Conv.Col(col);
            var em = mat != null ? mat.emission : Kavsak.Engine.Color.black;
            SetVec3(locEmission, new System.Numerics.Vector3(em.r, em.g, em.b));
            float unlit = mat != null && mat.unlit ? 1f : 0f;
            Raylib.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Float);
            Raylib.DrawMesh(up.Mesh, material, ToRaylib(mr.transform.localToWorldMatrix));
        }

        /// <summary>S·M·S with S = diag(1, 1, −1): the same transform seen in the right-handed frame.</summary>
        private static NMatrix ToRaylib(Kavsak.Engine.Matrix4x4 m) => new NMatrix(
            m.m00, m.m01, -m.m02, m.m03,
            m.m10, m.m11, -m.m12, m.m13,
            -m.m20, -m.m21, m.m22, -m.m23,
            m.m30, m.m31, -m.m32, m.m33);

        private Uploaded Upload(Kavsak.Engine.Mesh mesh)
        {
            if (meshes.TryGetValue(mesh, out var up) && up.Version == mesh.version) return up;
            if (up != null && up.Valid) Raylib.UnloadMesh(up.Mesh);
            up ??= new Uploaded();
            meshes[mesh] = up;
            up.Version = mesh.version;
            int n = mesh.vertices.Length;
            if (n > 65535 || mesh.triangles.Length == 0)
            {
                up.Valid = false;
                if (n > 65535) Kavsak.Engine.Debug.LogWarning("mesh " + mesh.name + " has too many vertices to draw (" + n + ")");
                return up;
            }
            var rm = new RMesh(n, mesh.triangles.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocColors();
            rm.AllocIndices();
            var verts = rm.VerticesAs<float>();
            var norms = rm.NormalsAs<float>();
            var cols = rm.ColorsAs<byte>();
            var idx = rm.IndicesAs<ushort>();
            if (mesh.normals == null || mesh.normals.Length != n) mesh.RecalculateNormals();
            for (int i = 0; i < n; i++)
            {
                var v = mesh.vertices[i]; var nn = mesh.normals[i];
                verts[i * 3] = v.x; verts[i * 3 + 1] = v.y; verts[i * 3 + 2] = -v.z;
                norms[i * 3] = nn.x; norms[i * 3 + 1] = nn.y; norms[i * 3 + 2] = -nn.z;
                var c = mesh.colors != null && mesh.colors.Length == n ? Conv.Col(mesh.colors[i]) : new Raylib_cs.Color(255, 255, 255, 255);
                cols[i * 4] = c.R; cols[i * 4 + 1] = c.G; cols[i * 4 + 2] = c.B; cols[i * 4 + 3] = c.A;
            }
            // the z flip mirrors the mesh, so each triangle's order flips too
            for (int i = 0; i + 2 < mesh.triangles.Length; i += 3)
            {
                idx[i] = (ushort)mesh.triangles[i];
                idx[i + 1] = (ushort)mesh.triangles[i + 2];
                idx[i + 2] = (ushort)mesh.triangles[i + 1];
            }
            Raylib.UploadMesh(ref rm, false);
            up.Mesh = rm;
            up.Valid = true;
            return up;
        }

        public void Dispose()
        {
            foreach (var up in meshes.Values) if (up.Valid) Raylib.UnloadMesh(up.Mesh);
            meshes.Clear();
            if (ready) Raylib.UnloadShader(shader);
        }
    }
}
