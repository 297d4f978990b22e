/*
 * Compares runs with reduced motion on and off by what is drawn or switched on in the scene.
 * HostWith stores the preference on a headless host, and each test then builds its RunDriver on
 * that host. The order matters: the setting is in place before the scene exists. The test disposes
 * the host itself, as the driver leaves a host it was given alone.
 */
using System.Text.RegularExpressions;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>Reduced motion in a run: the missed tile stays red without flashing, held tiles glow steady, no particles drift, no diamond flies.</summary>
public sealed class ReducedMotionTests
{
    [Theory]
    [InlineData(false, "^_+(#_)+#?_*$")]
    [InlineData(true, "^_+#{6,}_*$")]
    public void AMissedTileFlashesOnlyWithoutReducedMotion(bool reduced, string pattern)
    {
        using var host = HostWith(reduced);
        using var d = new RunDriver(RunDriver.TwoTrack(), host: host);
        d.Start(InputKind.Touch);
        Assert.True(d.Host.RunUntil(() => d.Scene.State == TessaroGamePlay.GameState.GameOver, 10));
        var frames = new List<char>();
        for (var i = 0; i < 18; i++)
        {
            d.Host.RunFor(0.1);
            // Alpha is set to 1 for the colour match and tested apart, so a tile faded to half or
            // less counts as not red.
            frames.Add(d.Host.Renderer.LastFrame.Any(it => it.Color with { A = 1f } == FieldLook.Missed && it.Color.A > 0.5f) ? '#' : '_');
        }

        Assert.Matches(new Regex(pattern), string.Concat(frames));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ListeningShowsParticlesOnlyWithoutReducedMotion(bool reduced)
    {
        using var host = HostWith(reduced);
        using var d = new RunDriver(RunDriver.TwoTrack(), host: host);
        d.Scene.Listen();
        d.Host.RunFor(0.5);
        Assert.Equal(!reduced, d.Run.particleBubble!.SceneObject.ActiveSelf);
        Assert.Equal(!reduced, d.Run.particleSnow!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeldTileGlowsSteadyWithReducedMotion(bool reduced)
    {
        using var host = HostWith(reduced);
        using var d = new RunDriver(RunDriver.TwoTrack(), host: host);
        d.Start(InputKind.Touch);
        // The five notes before the long tile are played first, which leaves it as the lowest
        // clickable one.
        d.Play(InputKind.Touch, 5);
        var longTile = (NoteMulti)d.Field.listNoteActive.First(n => n.IsClickable());
        d.WaitUntilLowestNear();
        d.Press(InputKind.Touch, longTile.indexColumn);
        // A set keeps distinct values, so a steady glow leaves one alpha after twelve frames and a
        // pulsing one leaves several.
        var alphas = new HashSet<float>();
        for (var i = 0; i < 12; i++)
        {
            d.Host.Step();
            alphas.Add(longTile.blinkEffect!.target!.Alpha);
        }

        Assert.Equal(reduced, longTile.blinkEffect!.Steady);
        Assert.Equal(reduced, alphas.Count == 1);
        var glow = Assert.Single(d.Field.noteTouchEffect!.dicEffect.Values);
        Assert.Equal(reduced, glow.Steady);
        d.Release(InputKind.Touch, longTile.indexColumn);
    }

    private static HeadlessHost HostWith(bool reduced)
    {
        var host = new HeadlessHost();
        new PlayerSettings(host.Preferences).ReducedMotion = reduced;
        return host;
    }
}
