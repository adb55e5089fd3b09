/*
 * Compiles the world's three programs from the GLSL text held here, looks up their uniform
 * locations and issues the draw calls for meshes already on the card. A caller enables a program,
 * sends its uniforms with Set and then calls DrawInstanced or DrawOnce, which leave the program,
 * culling, depth and blending as they find them. The slot constants repeat the layout locations
 * written in the shader text, and InstanceFloats fixes the layout of the instance buffer, so these
 * have to change together.
 */
using System;
using Raylib_cs;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>
    /// The three programs the world is drawn with: lit (sun, ambient, emission, fog, the sun's shadow), depth
    /// only (the shadow map) and the sky. Meshes are drawn instanced: each instance brings its matrix, colour,
    /// emission and an unlit flag, so every copy of a shape goes to the card in one call.
    /// </summary>
    internal sealed class WorldShaders : IDisposable
    {
        /// <summary>Instance attribute slots: the matrix takes four.</summary>
        public const uint ModelSlot = 8, ColorSlot = 12, EmissionSlot = 13;
        /// <summary>Floats per instance: matrix 16, colour 4, emission and unlit 4.</summary>
        public const int InstanceFloats = 24;

        // Sun and ambient are worked out at the corners: exact on flat faces (the sun is a direction), close on
        // round ones, and it leaves the pixels only fog and the shadow lookup.
        private const string LitVertex = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 8) in mat4 instanceModel;
layout(location = 12) in vec4 instanceColor;
layout(location = 13) in vec4 instanceEmission;
uniform mat4 viewProj;
uniform mat4 lightViewProj;
uniform float shadowOffset;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambient;
out vec3 fragWorld;
out vec3 fragShade;
out vec3 fragSun;
out float fragAlpha;
out vec3 fragLight;
void main() {
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    mat3 m = mat3(instanceModel);
    // the inverse transpose of rotation times scale, without inverting per vertex
    vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-10));
    vec3 n = normalize(m * (vertexNormal / s2));
    vec4 base = vertexColor * instanceColor;
    vec3 glow = instanceEmission.rgb;
    if (instanceEmission.a > 0.5) {
        fragShade = base.rgb + glow;
        fragSun = vec3(0.0);
    } else {
        fragShade = base.rgb * ambient * (0.8 + 0.2 * n.y) + glow;
        fragSun = base.rgb * sunColor * max(dot(n, -sunDir), 0.0);
    }
    fragAlpha = base.a;
    fragWorld = world.xyz;
    // looked up a little off the surface, so a surface does not shadow itself in speckles
    fragLight = (lightViewProj * vec4(world.xyz + n * shadowOffset, 1.0)).xyz * 0.5 + 0.5;
    gl_Position = viewProj * world;
}";

        /// <summary>
        /// The sun arrives apart from the other light, so a shadow dims only the sun. A
        /// shadowSphere radius of 0 skips the lookup, and points outside the map count as lit.
        /// shadowTexel holds a texel's width and the depth bias. With 1024 texels, p.x = 0.5 gives
        /// uv 511.5, so texels 511 and 512 weigh half each. For a radius of 40, shadows start
        /// fading at 30 and are gone at 40. Fog from 50 to 150 covers half at distance 100;
        /// max(1.0, …) keeps equal limits from dividing by zero.
        /// </summary>
        private const string LitFragment = @"#version 330
in vec3 fragWorld;
in vec3 fragShade;
in vec3 fragSun;
in float fragAlpha;
in vec3 fragLight;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform sampler2D shadowMap;
uniform vec4 shadowSphere;
uniform vec2 shadowTexel;
out vec4 finalColor;
float SunVisible() {
    vec3 p = fragLight;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float d = p.z - shadowTexel.y;
    float t = shadowTexel.x;
    // the four texels round the point, each tested, blended by where the point lies between them: soft edges
    vec2 uv = p.xy / t - 0.5;
    vec2 w = fract(uv);
    vec2 at = (floor(uv) + 0.5) * t;
    float s00 = step(d, texture(shadowMap, at).r);
    float s10 = step(d, texture(shadowMap, at + vec2(t, 0.0)).r);
    float s01 = step(d, texture(shadowMap, at + vec2(0.0, t)).r);
    float s11 = step(d, texture(shadowMap, at + vec2(t, t)).r);
    float lit = mix(mix(s00, s10, w.x), mix(s01, s11, w.x), w.y);
    // shadows thin out towards the edge of the shadowed region instead of stopping at a line
    float fade = smoothstep(shadowSphere.w * 0.75, shadowSphere.w, distance(fragWorld, shadowSphere.xyz));
    return mix(lit, 1.0, fade);
}
void main() {
    vec3 sun = fragSun;
    if (shadowSphere.w > 0.0 && sun.r + sun.g + sun.b > 0.0) sun *= SunVisible();
    float d = length(viewPos - fragWorld);
    float f = clamp((d - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
    finalColor = vec4(mix(fragShade + sun, fogColor, f), fragAlpha);
}";

        /// <summary>
        /// Reads the position and matrix from the same slots as the lit program, so one vertex
        /// array and instance buffer serve both. Here viewProj is the sun's matrix. The position
        /// must be computed as in LitVertex, or shadows come away from what casts them.
        /// </summary>
        private const string DepthVertex = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 8) in mat4 instanceModel;
uniform mat4 viewProj;
void main() { gl_Position = viewProj * (instanceModel * vec4(vertexPosition, 1.0)); }";

        /// <summary>
        /// The shadow map's framebuffer has only a depth texture attached, so this colour is kept
        /// nowhere; the depth is written without the shader's help.
        /// </summary>
        private const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }";

        // drawn last at the far plane, so only the pixels nothing covered pay for it
        private const string SkyVertex = @"#version 330
layout(location = 0) in vec3 vertexPosition;
out float height;
void main() { height = vertexPosition.y * 0.5 + 0.5; gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }";

        /// <summary>
        /// height runs from 0 at the bottom of the view to 1 at the top, so the middle is an even
        /// mix. It follows the screen, not the camera's tilt.
        /// </summary>
        private const string SkyFragment = @"#version 330
in float height;
uniform vec3 top;
uniform vec3 bottom;
out vec4 finalColor;
void main() { finalColor = vec4(mix(bottom, top, height), 1.0); }";

        public Shader Lit, Depth, Sky;
        /// <summary>
        /// Locations in the lit program; -1 stands for a uniform that was not found or that the
        /// GLSL compiler dropped as unused.
        /// </summary>
        public int LitViewProj, LitLightViewProj, ShadowOffset, SunDir, SunColor, Ambient, ViewPos, FogColor, FogRange, ShadowMap, ShadowSphere, ShadowTexel;
        /// <summary>
        /// A location belongs to one program, so the depth program's viewProj needs its own beside
        /// LitViewProj.
        /// </summary>
        public int DepthViewProj, SkyTop, SkyBottom;

        /// <summary>
        /// Needs an open window, since compiling takes a graphics context.
        /// </summary>
        public WorldShaders()
        {
            Lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
            Depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
            Sky = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
            // The names must match the GLSL text exactly: a misspelt one gives -1, and Set then
            // skips it without a word.
            LitViewProj = Raylib.GetShaderLocation(Lit, "viewProj");
            LitLightViewProj = Raylib.GetShaderLocation(Lit, "lightViewProj");
            ShadowOffset = Raylib.GetShaderLocation(Lit, "shadowOffset");
            SunDir = Raylib.GetShaderLocation(Lit, "sunDir");
            SunColor = Raylib.GetShaderLocation(Lit, "sunColor");
            Ambient = Raylib.GetShaderLocation(Lit, "ambient");
            ViewPos = Raylib.GetShaderLocation(Lit, "viewPos");
            FogColor = Raylib.GetShaderLocation(Lit, "fogColor");
            FogRange = Raylib.GetShaderLocation(Lit, "fogRange");
            ShadowMap = Raylib.GetShaderLocation(Lit, "shadowMap");
            ShadowSphere = Raylib.GetShaderLocation(Lit, "shadowSphere");
            ShadowTexel = Raylib.GetShaderLocation(Lit, "shadowTexel");
            DepthViewProj = Raylib.GetShaderLocation(Depth, "viewProj");
            SkyTop = Raylib.GetShaderLocation(Sky, "top");
            SkyBottom = Raylib.GetShaderLocation(Sky, "bottom");
        }

        /// <summary>
        /// The Set methods write to the program enabled at the time, so enable the one the location
        /// came from first. The value is a parameter on the stack, so its address can be taken
        /// without pinning.
        /// </summary>
        public static unsafe void Set(int loc, System.Numerics.Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
        public static unsafe void Set(int loc, System.Numerics.Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
        public static unsafe void Set(int loc, System.Numerics.Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
        /// <summary>
        /// The argument's type picks the uniform's type: a float uniform must be given 0f, as a
        /// plain 0 would choose the int overload.
        /// </summary>
        public static unsafe void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
        /// <summary>
        /// Also used for samplers, whose value is a texture slot: ShadowMap gets 1 because the
        /// depth texture is bound to slot 1.
        /// </summary>
        public static unsafe void Set(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
        public static void Set(int loc, System.Numerics.Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, m); }

        /// <summary>Draws <paramref name="count"/> instances of a mesh, reading them from the bound instance buffer at <paramref name="first"/>.</summary>
        public static unsafe void DrawInstanced(GpuMeshes.Entry mesh, uint instanceBuffer, int first, int count, int indexFirst, int indexCount)
        {
            // The vertex array comes first because it records the attributes set below, each tied
            // to the buffer bound at that moment.
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            // In bytes: 24 floats make a stride of 96, so first = 10 starts at 960, with its
            // colour at 1024 and its emission at 1040. Moving the offsets is what makes the draw
            // begin at that instance.
            int stride = InstanceFloats * 4, at = first * stride;
            // A mat4 attribute fills four slots in a row, 8 to 11, with one column of 16 bytes in
            // each.
            for (uint i = 0; i < 4; i++) Attribute(ModelSlot + i, stride, at + (int)i * 16);
            Attribute(ColorSlot, stride, at + 64);
            Attribute(EmissionSlot, stride, at + 80);
            // With null for the indices, they come from the index buffer recorded in the vertex
            // array, starting at indexFirst.
            Rlgl.DrawVertexArrayElementsInstanced(indexFirst, indexCount, null, count);
            Rlgl.DisableVertexArray();
        }

        private static void Attribute(uint slot, int stride, int offset)
        {
            Rlgl.SetVertexAttribute(slot, 4, Rlgl.FLOAT, false, stride, offset);
            Rlgl.EnableVertexAttribute(slot);
            // A divisor of 1 moves the attribute on once per instance instead of once per vertex,
            // so all corners of a copy share its matrix and colours.
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }

        /// <summary>
        /// Sets up no instance attributes, so it suits only a program that reads none, such as the
        /// sky's. It draws the whole index range.
        /// </summary>
        public static unsafe void DrawOnce(GpuMeshes.Entry mesh)
        {
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.DrawVertexArrayElements(0, mesh.IndexCount, null);
            Rlgl.DisableVertexArray();
        }

        public void Dispose()
        {
            // Has to run while the graphics context still exists; the ids and locations mean
            // nothing afterwards.
            Raylib.UnloadShader(Lit);
            Raylib.UnloadShader(Depth);
            Raylib.UnloadShader(Sky);
        }
    }
}
