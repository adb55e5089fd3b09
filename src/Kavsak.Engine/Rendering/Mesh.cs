/*
 * Holds the data that drawing works from: triangle meshes, materials and textures filled in by
 * code. Meshes and textures carry a version counter that tells the drawing side to upload again,
 * and a mesh also uses it to decide whether its cached bounds still hold. Code that edits an array
 * in place must therefore finish with MarkChanged or Apply, while RecalculateNormals bumps the
 * counter itself. Color32 stores texture pixels as bytes and converts to and from the float Color
 * implicitly.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Rendering
{
    /// <summary>Triangles in object space (left-handed, clockwise front faces seen from outside).</summary>
    public sealed class Mesh : INamedAsset
    {
        public string name { get; set; } = "mesh";
        public Vector3[] vertices = System.Array.Empty<Vector3>();
        public Vector3[] normals;
        public Color[] colors;
        public Vector2[] uv;
        /// <summary>
        /// Three indices into vertices per triangle; their order sets which side is the front and
        /// which way RecalculateNormals points.
        /// </summary>
        public int[] triangles = System.Array.Empty<int>();
        /// <summary>Bumped when the arrays change so the drawing side re-uploads.</summary>
        public int version;
        /// <summary>Blend-shape deltas by name; weights live on the renderer.</summary>
        public readonly List<(string name, Vector3[] deltas)> blendShapes = new List<(string, Vector3[])>();

        private Bounds cachedBounds;
        private Vector3[] boundsOf;
        private int boundsVersion = -1;

        /// <summary>The box round the vertices; worked out again when the vertices or the version change.</summary>
        public Bounds bounds
        {
            get
            {
                // A new array is noticed by reference, but an edit inside the same array shows up
                // only through version; without the bump the old box comes back.
                if (ReferenceEquals(boundsOf, vertices) && boundsVersion == version) return cachedBounds;
                var b = new Bounds(Vector3.zero, Vector3.zero);
                if (vertices.Length > 0)
                {
                    // Starts from a real vertex rather than zero, which would wrongly stretch the
                    // box to the origin. A mesh without vertices keeps the zero-sized box.
                    Vector3 min = vertices[0], max = vertices[0];
                    foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                    b = new Bounds((min + max) * 0.5f, max - min);
                }
                cachedBounds = b;
                boundsOf = vertices;
                boundsVersion = version;
                return b;
            }
        }

        public void RecalculateNormals()
        {
            var n = new Vector3[vertices.Length];
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                var a = vertices[triangles[i]]; var b = vertices[triangles[i + 1]]; var c = vertices[triangles[i + 2]];
                // Left unnormalised on purpose: its length is twice the triangle's area, so large
                // faces weigh more in the sum at a shared vertex. Vertices that faces don't share
                // keep hard edges.
                var f = Vector3.Cross(b - a, c - a);
                n[triangles[i]] += f; n[triangles[i + 1]] += f; n[triangles[i + 2]] += f;
            }
            for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
            normals = n;
            version++;
        }

        public void MarkChanged() => version++;
    }

    public sealed class Material : INamedAsset
    {
        public string name { get; set; } = "material";
        public Color color = Color.white;
        /// <summary>Light the surface gives off by itself (lamps, screens, muzzle flashes).</summary>
        public Color emission = Color.black;
        public Texture2D mainTexture;
        public bool unlit;

        public Material() { }
        /// <summary>
        /// The texture is copied by reference, so painting on it shows in both materials.
        /// </summary>
        public Material(Material other) { name = other.name; color = other.color; emission = other.emission; mainTexture = other.mainTexture; unlit = other.unlit; }
        public Material(Color c, string name = "material") { color = c; this.name = name; }
    }

    /// <summary>Pixels made by code; the drawing side uploads them when the version changes.</summary>
    public sealed class Texture2D : INamedAsset
    {
        public string name { get; set; } = "texture";
        public readonly int width, height;
        /// <summary>
        /// Row by row: in a texture 4 wide, x = 1, y = 2 is index 9.
        /// </summary>
        public readonly Color32[] pixels;
        public int version;

        public Texture2D(int width, int height)
        {
            this.width = width;
            this.height = height;
            pixels = new Color32[width * height];
        }

        /// <summary>
        /// Points outside are ignored. The version stays as it was, so many pixels can be set
        /// before one Apply.
        /// </summary>
        public void SetPixel(int x, int y, Color c) { if (x >= 0 && y >= 0 && x < width && y < height) pixels[y * width + x] = c; }
        public Color GetPixel(int x, int y) => x >= 0 && y >= 0 && x < width && y < height ? (Color)pixels[y * width + x] : Color.clear;
        /// <summary>
        /// Picks a single texel by truncation, with no blending: at width 4, u = 0.5 gives 1.5 and
        /// so column 1, and the last column needs u = 1.
        /// </summary>
        public Color GetPixelBilinear(float u, float v) => GetPixel((int)(Mathf.Clamp01(u) * (width - 1)), (int)(Mathf.Clamp01(v) * (height - 1)));
        public void Apply() => version++;
    }

    public struct Color32
    {
        public byte r, g, b, a;
        public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
        public static implicit operator Color32(Color c) => new Color32(B(c.r), B(c.g), B(c.b), B(c.a));
        public static implicit operator Color(Color32 c) => new Color(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
        /// <summary>
        /// Clamped before the cast because a byte would wrap: 1.5 becomes 382 and then 255, where a
        /// bare cast would give 126.
        /// </summary>
        private static byte B(float f) => (byte)System.Math.Clamp((int)System.MathF.Round(f * 255f), 0, 255);
    }
}
