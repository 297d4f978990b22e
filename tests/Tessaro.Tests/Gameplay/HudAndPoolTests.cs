/*
 * Checks the small displays of a run (countdown, record rows, flying diamonds, digit label, song
 * title) and the object pool. Simple parts are built by hand on the shared headless host, while
 * those that need a whole scene use a RunDriver with a host of its own. Time moves only when a
 * test runs the host, so the values read in between are exact.
 */
using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>The run's small displays and the general object pool.</summary>
public sealed class HudAndPoolTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The pool's instance is static and outlives the test, so it is cleared here; otherwise
        // the next test would meet a pool tied to a disposed host.
        GenericObjectPool.instance = null;
        host.Dispose();
    }

    /// <summary>
    /// Wires label and bar by hand, since no loaded scene does it here.
    /// </summary>
    private CountdownView Countdown()
    {
        var obj = host.Runtime.CreateObject("countdown");
        var view = obj.AddComponent<CountdownView>();
        view.lbCountdown = obj.CreateChild("label").AddComponent<Sprite>();
        view.spriteCountdown = obj.CreateChild("bar").AddComponent<Sprite>();
        return view;
    }

    [Fact]
    public void ACountdownShowsEachSecondAndCompletesAtItsEnd()
    {
        var view = Countdown();
        var completed = 0;
        var shown = new List<string>();
        view.DoCountdown(8f, 1f, () => completed++);
        // Half a second of offset puts each reading in the middle of a second, away from the
        // moment the number changes.
        host.RunFor(0.5);
        for (var i = 0; i < 9; i++)
        {
            shown.Add(view.lbCountdown!.Text!);
            host.RunFor(1.0);
        }

        Assert.Equal(["8", "7", "6", "5", "4", "3", "2", "1", "0"], shown);
        // The host has run to 9.5 s by now, well past the end at 8 s, and the callback must still
        // have come only once.
        Assert.Equal((1, 1f), (completed, view.FillAmount));
    }

    [Fact]
    public void AStoppedCountdownNeverCompletes()
    {
        var view = Countdown();
        var completed = 0;
        view.DoCountdown(8f, 1f, () => completed++);
        // At 3.5 s the label has gone through 8, 7 and 6 and shows 5; stopping leaves that text
        // standing. The 8 s that follow would have reached the end.
        host.RunFor(3.5);
        view.StopCountdown();
        host.RunFor(8);
        Assert.Equal((0, "5"), (completed, view.lbCountdown!.Text));
    }

    [Theory]
    [InlineData(0, false, "off off off")]
    [InlineData(2, false, "on on off")]
    [InlineData(2, true, "on on hidden")]
    [InlineData(3, true, "on on on")]
    [InlineData(4, true, "on off off")]
    public void ARecordRowLightsItsFirstIconsAndIgnoresMoreThanItHas(int num, bool hideInactive, string expected)
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        var view = d.Run.recordviewStars!;
        // Lights one icon first, so that each case starts from a known row. A number above the
        // three icons is ignored whole: 4 leaves this "on off off" as it is and hides nothing,
        // while 0 has to turn the first icon off.
        view.ShowNumRecord(1, false);
        view.ShowNumRecord(num, hideInactive);
        Assert.Equal(expected, string.Join(" ", view.recordItem.Select(t => !t.SceneObject.ActiveSelf ? "hidden" : t.IsOn ? "on" : "off")));
    }

    [Fact]
    public void ARecordShowsTheRowsAndHidesThemAfterAMomentWithTheEndlessLabelAtTheThird()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Run.ShowRecordProgress(1);
        Assert.Equal(TessaroGamePlay.TRIGGER_FIRST_STAR, d.Run.bgAnimator!.LastTrigger);
        d.Run.ShowRecordProgress(3);
        d.Host.RunFor(0.3);
        Assert.True(d.Run.recordviewStars!.SceneObject.ActiveSelf && d.Run.endlessLabel!.ActiveSelf);
        Assert.Equal(3, d.Run.recordviewStars.CountOn());
        // 1.6 s after the record, the row and the label must both be gone.
        d.Host.RunFor(1.3);
        Assert.False(d.Run.recordviewStars.SceneObject.ActiveSelf || d.Run.endlessLabel.ActiveSelf);

        d.Run.ShowRecordProgress(5);
        d.Host.RunFor(0.3);
        // Records 4 and up belong to the crowns: the fifth lights 5 - 3 = 2 of them.
        Assert.Equal((2, TessaroGamePlay.TRIGGER_SECOND_CROWN), (d.Run.recordviewCrowns!.CountOn(), d.Run.bgAnimator.LastTrigger));
    }

    [Fact]
    public void WithEveryDiamondInFlightAFurtherOneShowsNothingButIsStillGranted()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        var effects = DiamondEffectController.Instance;
        for (var i = 0; i < 4; i++)
        {
            d.Field.CreateNewNote(new TileData { type = TileType.Normal }, new Vector3(0f, 300f * i, 0f), 20 + i, 0, 480, true, BonusType.Diamond);
        }

        foreach (var bonus in d.Field.listBonusTiles)
        {
            bonus.Press(null);
        }

        // No frame has run since the presses, so the four diamonds are granted at the press and
        // not when an image lands.
        Assert.Equal(4, d.Services.CurrentDiamond);
        Assert.All(effects.listDiamondIMG, image => Assert.True(image.SceneObject.ActiveSelf));
        d.Host.RunFor(0.9);
        // Once the flight is over, each image is hidden and back at its resting position, ready
        // for the next diamond.
        Assert.All(effects.listDiamondIMG, image => Assert.Equal((false, Vector3.One), (image.SceneObject.ActiveSelf, image.SceneObject.LocalPosition)));
    }

    [Theory]
    [InlineData("+12", "+12", 3)]
    [InlineData("4?2", "482", 3)]
    [InlineData("123456789", "12345678", 8)]
    public void ADigitLabelShowsTheGlyphsItHasInItsPlaces(string text, string shown, int places)
    {
        var label = host.Runtime.CreateObject("label").AddComponent<NumericSprite>();
        // Fills three places first so that leftovers can be seen: "4?2" has no glyph for its
        // middle character and keeps the 8 there, giving "482". Of nine digits, eight are shown.
        label.text = "888";
        label.text = text;
        label.text = string.Empty;

        // A character without a glyph leaves its place as it was; an empty text changes nothing.
        Assert.Equal((shown, places), (label.ShownText(), label.ShownPlaces));
    }

    /// <summary>
    /// The template holds a name and a function that makes a new instance under the given parent.
    /// </summary>
    private static PoolTemplate Template(string name) => new(name, parent => parent.CreateChild(name));

    [Fact]
    public void ASongTitleOfMillionsOfCharactersIsDrawnCutToALabel()
    {
        // A catalogue row can name a song with megabytes; the title shows over the field while the start tile waits.
        var title = string.Concat(Enumerable.Repeat("Ode to Joy ", 1_000_000));
        // The name has 11 million characters, yet one step must lay it out and draw it.
        RunScene.FromTiles(host.Runtime, RunDriver.Tiles([RunDriver.Tile(0f)], name: title));
        host.Step();

        var texts = host.Runtime.LastDrawList.Items.ToArray().Where(i => i.Shape == DrawShape.Text).Select(i => i.Text!).ToList();

        // A label lays out at most 256 characters: the last one that fits gives way to an ellipsis.
        Assert.Equal(title[..255] + "\u2026", Assert.Single(texts, t => t.StartsWith("Ode to Joy", StringComparison.Ordinal)));
        // The other labels of the same frame must not suffer from the long one.
        Assert.Contains("Best 0", texts);
    }

    [Fact]
    public void AnObjectPoolHandsOutIdleInstancesAndTracksWhatIsOut()
    {
        var bubble = Template("bubble");
        bubble.CreatePool(2);
        Assert.Equal((2, 0), (bubble.CountPooled(), bubble.CountSpawned()));

        var parent = host.Runtime.CreateObject("parent");
        var a = GenericObjectPool.Spawn(bubble, parent, new Vector3(1f, 2f, 0f));
        var b = bubble.Spawn(parent);
        var c = bubble.Spawn(parent);
        // The pool held two, so the third spawn was made on demand, and it is tracked like the
        // others.
        Assert.Equal((0, 3), (bubble.CountPooled(), bubble.CountSpawned()));
        Assert.Equal((parent, new Vector3(1f, 2f, 0f), true), (a.Parent, a.LocalPosition, a.ActiveSelf));
        Assert.True(GenericObjectPool.IsSpawned(c));

        b.Recycle();
        Assert.Equal((1, 2, false), (bubble.CountPooled(), bubble.CountSpawned(), b.ActiveSelf));
        GenericObjectPool.RecycleAll(bubble);
        // The two that were out join the one returned before: the pool keeps the extra instance
        // and has grown from 2 to 3.
        Assert.Equal((3, 0), (bubble.CountPooled(), bubble.CountSpawned()));
        // The working list is static, so entries left in it would carry over into later calls.
        Assert.Empty(GenericObjectPool.tempList);

        bubble.DestroyAll();
        Assert.Equal(0, bubble.CountPooled());
        var again = bubble.Spawn();
        // Destroying the idle instances does not end the pool: a new spawn is still tracked.
        Assert.True(GenericObjectPool.IsSpawned(again));
    }

    [Fact]
    public void WithoutAPoolEverySpawnIsNewAndRecyclingDestroysIt()
    {
        var spark = Template("spark");
        var first = spark.Spawn();
        var second = spark.Spawn();
        Assert.NotSame(first, second);
        // CreatePool was never called for this template, so its instances are not tracked, and
        // recycling has nowhere to put them.
        Assert.False(GenericObjectPool.IsSpawned(first));
        first.Recycle();
        Assert.True(first.IsDestroyed);

        var empty = Template("empty");
        // A pool of size zero is still a pool: its spawn is tracked and, once recycled, kept for
        // reuse instead of being destroyed.
        empty.CreatePool(0);
        var made = empty.Spawn();
        Assert.Equal((1, 0), (empty.CountSpawned(), empty.CountPooled()));
        made.Recycle();
        Assert.Equal(1, empty.CountPooled());
    }
}
