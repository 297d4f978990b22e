using Microsoft.Xna.Framework.Audio;
using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

/// <summary>
/// The engine path on the desktop: MonoGame sound effects decoded from the built-in Ogg resources, voices on
/// <see cref="SoundEffectInstance"/>. Without a sound device MonoGame throws on the first sound; from then on
/// clips and voices come from the null output, so the game carries on silently.
/// </summary>
internal sealed class MonoGameAudioEngine(IResources resources, ILog log, RecordingAudio fallback) : IAudioEngine
{
    private bool deviceMissing;

    public bool DeviceMissing => deviceMissing;

    public IAudioClip? LoadClip(string resourceName)
    {
        if (deviceMissing)
        {
            return fallback.LoadClip(resourceName);
        }

        var bytes = resources.LoadBytes(resourceName);
        if (bytes is null)
        {
            return null;
        }

        PcmSample pcm;
        try
        {
            pcm = SampleDecoder.Shared.Decode(resourceName, bytes);
        }
        catch (InvalidDataException e)
        {
            log.Warning("Sample " + resourceName + " cannot be decoded: " + e.Message);
            return null;
        }

        try
        {
            var bytesPcm = new byte[pcm.Data.Length * sizeof(short)];
            Buffer.BlockCopy(pcm.Data, 0, bytesPcm, 0, bytesPcm.Length);
            var effect = new SoundEffect(bytesPcm, pcm.SampleRate, pcm.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            return new MonoGameClip(resourceName, effect);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            deviceMissing = true;
            log.Warning("No sound device for the engine voices (" + e.GetType().Name + "); sounds are recorded, not played");
            return fallback.LoadClip(resourceName);
        }
    }

    public IVoice CreateVoice() => deviceMissing ? fallback.CreateVoice() : new MonoGameVoice();
}
