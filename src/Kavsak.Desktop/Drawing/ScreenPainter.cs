using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Rendering;
using Raylib_cs;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>Draws one frame of a world: every camera's 3D view, then every canvas on top.</summary>
    public sealed class ScreenPainter : IDisposable
    {
        private readonly WorldRenderer world = new WorldRenderer();
        private readonly FontBook fonts = new FontBook();
        private readonly UiRenderer ui;

        public ScreenPainter() { ui = new UiRenderer(fonts); }

        private RenderTexture2D scaled;
        private bool hasScaled;

        /// <summary>Draw calls the world took last frame.</summary>
        public int WorldDrawCalls => world.DrawCalls;

        public void Draw(World w)
        {
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            float scale = Math.Clamp(w.Render.resolutionScale, 0.25f, 1f);
            // the 3D view is drawn at fewer pixels and stretched when scaled; the interface stays sharp
            int tw = Math.Max(16, (int)(sw * scale)), th = Math.Max(16, (int)(sh * scale));
            bool full = scale > 0.999f;
            world.Prepare(w, full ? sw : tw, full ? sh : th);
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            if (full) world.Draw(w, sw, sh);
            else
            {
                if (!hasScaled || scaled.Texture.Width != tw || scaled.Texture.Height != th)
                {
                    if (hasScaled) Raylib.UnloadRenderTexture(scaled);
                    scaled = Raylib.LoadRenderTexture(tw, th);
                    Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
                    hasScaled = true;
                }
                Raylib.BeginTextureMode(scaled);
                Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
                world.Draw(w, tw, th);
                Raylib.EndTextureMode();
                Raylib.DrawTexturePro(scaled.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, sw, sh), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            ui.Draw(w);
            // the next frame's shadow map, now that this frame is drawn
            world.FinishFrame();
        }

        public void DrawFrameStats(FrameStatsOverlay stats) => stats.Draw(fonts);

        /// <summary>Saves what has been drawn so far this frame.</summary>
        /// <summary>Saves the frame drawn so far as a picture; false, with the reason on the error stream, when it could not be written.</summary>
        public bool SaveScreenshot(string file)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(dir)) System.IO.Directory.CreateDirectory(dir);
                if (Raylib.ExportImage(image, file)) return true;
                Console.Error.WriteLine("kavsak: screenshot " + file + " could not be written");
            }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                Console.Error.WriteLine("kavsak: screenshot " + file + " could not be written: " + e.Message);
            }
            finally { Raylib.UnloadImage(image); }
            return false;
        }

        public void Dispose()
        {
            if (hasScaled) Raylib.UnloadRenderTexture(scaled);
            world.Dispose();
            ui.Dispose();
            fonts.Dispose();
        }
    }

    internal static class Conv
    {
        public static Raylib_cs.Color Col(Kavsak.Engine.Maths.Color c) => new Raylib_cs.Color(
            (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

        /// <summary>The engine is left-handed (+z forward); the drawing side is right-handed, so z flips.</summary>
        public static System.Numerics.Vector3 Pos(Kavsak.Engine.Maths.Vector3 v) => new System.Numerics.Vector3(v.x, v.y, -v.z);
    }
}
