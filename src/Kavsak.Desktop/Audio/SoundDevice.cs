using System;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Raylib_cs;

namespace Kavsak.Desktop.Audio
{
    /// <summary>
    /// Plays the world's sources through one Raylib audio stream. Mixing happens on the main thread each frame,
    /// filling whichever stream buffers the device has finished. With no device the game runs silently.
    /// </summary>
    public sealed unsafe class SoundDevice : IDisposable
    {
        private const int Rate = 44100;
        private const int BufferFrames = 2048; // ~46 ms per buffer, two in flight
        private readonly bool ready;
        private AudioStream stream;
        private readonly AudioMixer mixer = new AudioMixer(Rate);
        private readonly float[] buffer = new float[BufferFrames * 2];

        public bool Ready => ready;

        public SoundDevice()
        {
            try
            {
                QuietNativeErrors.While(Raylib.InitAudioDevice);
                ready = Raylib.IsAudioDeviceReady();
                if (!ready) { Debug.LogWarning("No sound device could be opened; the game runs silently."); return; }
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                stream = Raylib.LoadAudioStream(Rate, 32, 2);
                if (!Raylib.IsAudioStreamValid(stream))
                {
                    Debug.LogWarning("The sound device gave no audio stream; the game runs silently.");
                    Raylib.CloseAudioDevice();
                    ready = false;
                    return;
                }
                Raylib.PlayAudioStream(stream);
            }
            catch (DllNotFoundException e) { ready = false; Debug.LogWarning("No sound device: " + e.Message); }
            catch (EntryPointNotFoundException e) { ready = false; Debug.LogWarning("No sound device: " + e.Message); }
        }

        /// <summary>Called once a frame after the world stepped.</summary>
        public void Feed(World world)
        {
            if (!ready) return;
            // at most two refills a frame; a long frame drops sound rather than queueing it late
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
            {
                mixer.Mix(world, buffer, BufferFrames);
                fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
            }
        }

        public void Dispose()
        {
            if (!ready) return;
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
    }
}
