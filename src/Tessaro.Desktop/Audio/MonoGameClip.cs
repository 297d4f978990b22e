/*
 * Pairs a sound effect with its name and its length in seconds, read once at construction.
 */
using Microsoft.Xna.Framework.Audio;
using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

internal sealed class MonoGameClip(string name, SoundEffect effect) : IAudioClip
{
    public string Name { get; } = name;

    public SoundEffect Effect { get; } = effect;

    public float Length { get; } = (float)effect.Duration.TotalSeconds;
}
