using Ferngate.Engine;
using Raylib_cs;

namespace Ferngate.Desktop;

/// <summary>
/// Streams the engine mixer to the sound device. Where there is no device the game stays silent:
/// this is logged once and every call does nothing.
/// </summary>
public sealed class RaylibAudioOutput
{
    private const int ChunkFrames = 1024;

    private readonly float[] chunk = new float[ChunkFrames * 2];
    private AudioStream stream;
    private bool active;

    private RaylibAudioOutput()
    {
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsActive => active;

    public static RaylibAudioOutput Open()
    {
        var output = new RaylibAudioOutput();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Engine.Debug.Log("No sound device: the game runs silent.");
                return output;
            }
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            output.stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            Raylib.PlayAudioStream(output.stream);
            output.active = true;
            AudioMixer.Current.OutputAttached = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Engine.Debug.Log($"No sound device ({e.Message}): the game runs silent.");
        }
        return output;
    }

    /// <summary>Once a frame after the engine frame: hands the device what the mixer rendered.</summary>
    public unsafe void Update()
    {
        if (!active)
        {
            return;
        }
        var mixer = AudioMixer.Current;
        // The engine may have been reset, which forgets who reads its output.
        mixer.OutputAttached = true;
        while (Raylib.IsAudioStreamProcessed(stream) && mixer.PendingOutputFrames >= ChunkFrames)
        {
            mixer.ReadOutput(chunk);
            fixed (float* p = chunk)
            {
                Raylib.UpdateAudioStream(stream, p, ChunkFrames);
            }
        }
    }

    public void Close()
    {
        if (!active)
        {
            return;
        }
        active = false;
        AudioMixer.Current.OutputAttached = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
