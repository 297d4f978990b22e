/*
 * Builds whole runs on a headless host, destroys them and compares counts taken over the host's
 * runtime, so that anything a run leaves registered shows as a difference. The first test closes
 * three runs one after another on one shared host while their routines and tweens are active. The
 * second puts a run on a screen stack, checks the draw order under a popup, then checks that
 * showing another screen destroys the run. Both depend on when they measure: the baseline is read
 * before a run is shown and compared after it has gone.
 */
using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.Platform.Screens;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>A run belongs to the screen that shows it: closed, nothing of it stays; opened again, it plays.</summary>
public sealed class RunSceneLifetimeTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1);

    public void Dispose() => host.Dispose();

    [Fact]
    public void ARunClosedMidGameOverLeavesNothingBehindAndTheNextOnePlays()
    {
        var before = Count(host.Runtime);
        var open = new List<Left>();
        for (var i = 0; i < 3; i++)
        {
            // The driver is disposed at the end of the pass, after the counts are compared, so the
            // clean-up checked here comes from Scene.Destroy and one host step, not from the
            // driver's Dispose.
            using var d = new RunDriver(RunDriver.TwoTrack(), host: host);
            d.Start(InputKind.Touch);
            Assert.All(d.Play(InputKind.Touch, 3), line => Assert.Contains(": hit,", line, StringComparison.Ordinal));
            Assert.Same(d.Field, InGameUIController.Instance);

            // Closed with a diamond in flight and the game-over animation under way, whose routine and tweens still run.
            d.Field.CreateNewNote(new TileData { type = TileType.Normal }, new Vector3(0f, 900f, 0f), 40, 0, 480, true, BonusType.Diamond);
            d.Field.listBonusTiles[0].Press(null);
            d.PressWrong(InputKind.Touch);
            Assert.Equal(TessaroGamePlay.GameState.GameOver, d.Scene.State);
            open.Add(Count(host.Runtime));
            // The search starts from the roots of the whole runtime, not from the scene, so it
            // also finds a note attached elsewhere, which destroying the scene root would not
            // reach.
            Assert.All(NotesUnder(host.Runtime.Roots), n => Assert.True(IsUnder(n.SceneObject, d.Scene.Root), n.SceneObject.Name + " is not the run's"));

            d.Scene.Destroy();
            host.Step();
            Assert.Equal(before, Count(host.Runtime));
        }

        // Proves there was something to clean up: without running routines and tweens, the equal
        // counts after closing would show little.
        Assert.True(open[0].Routines > before.Routines && open[0].Tweens > before.Tweens, open[0].ToString());
        Assert.Equal(open[0], open[1]);
        Assert.Equal(open[0], open[2]);
    }

    [Fact]
    public void AStackOwnedRunDrawsThroughTheStackUnderItsPopupsAndGoesWhenItsScreenCloses()
    {
        using var rig = new StackRig();
        RunScene? run = null;
        rig.Stack.Register("MainGame", runtime =>
        {
            run = RunScene.Build(runtime, drawing: RunDrawing.SceneViews);
            run.Root.AddComponent(new NotKeptController());
            run.LoadTiles(RunDriver.Tiles(Enumerable.Range(0, 20).Select(i => RunDriver.Tile(i * 0.5f))));
            return run.Root;
        });
        rig.Add("Pause");
        rig.Add("Home");
        var d = rig.Driver;
        var sources = rig.Runtime.DrawSourceCount;
        var roots = rig.Runtime.Roots.Count;

        Assert.True(d.ShowScreen("MainGame"));
        rig.Host.RunFor(1.1);
        Assert.True(d.Popup("Pause"));
        rig.Host.Step();

        // The run adds no drawing of its own; the stack draws it (the field's start tile, the HUD's song title), then
        // the shield and the popup over it.
        Assert.Equal(sources, rig.Runtime.DrawSourceCount);
        var drawn = rig.Drawn().ToList();
        // IndexOf gives -1 for a missing word, so checking the first index alone is enough: with
        // 3, 5, -1, 9 the list is no longer in ascending order and the assertion fails.
        var order = new[] { "START", "hand", "shield", "Pause" }.Select(w => drawn.IndexOf(w)).ToList();
        Assert.True(order[0] >= 0 && order.SequenceEqual(order.Order()), string.Join(" ", drawn));

        Assert.True(d.Close());
        Assert.True(d.ShowScreen("Home"));
        Assert.True(run!.IsDestroyed);
        Assert.False(InGameUIController.HasInstance);
        Assert.Equal(roots + 2, rig.Runtime.Roots.Count);
        Assert.Equal(sources, rig.Runtime.DrawSourceCount);
    }

    /// <summary>What a run could leave behind, counted over the whole runtime.</summary>
    private readonly record struct Left(int Roots, int Components, int Routines, int Tweens, int DrawSources, int Layers, int Notes, bool Field, bool Effects);

    /// <summary>
    /// Left is a record struct, so one Assert.Equal compares all the counts together and a failure
    /// prints them by name.
    /// </summary>
    private static Left Count(Runtime runtime) => new(
        runtime.Roots.Count,
        runtime.ComponentCount,
        runtime.Scheduler.Count,
        runtime.Tweens.ActiveCount,
        runtime.DrawSourceCount,
        runtime.Pointers.LayerCount,
        NotesUnder(runtime.Roots).Count,
        InGameUIController.HasInstance,
        DiamondEffectController.HasInstance);

    private static List<NoteSimple> NotesUnder(IEnumerable<SceneObject> roots)
    {
        var notes = new List<NoteSimple>();
        void Walk(SceneObject o)
        {
            notes.AddRange(o.Components.OfType<NoteSimple>());
            foreach (var child in o.Children)
            {
                Walk(child);
            }
        }

        foreach (var root in roots)
        {
            Walk(root);
        }

        return notes;
    }

    /// <summary>
    /// Climbs the parent chain from the object itself, so the root counts as under itself; a null
    /// object gives false.
    /// </summary>
    private static bool IsUnder(SceneObject? o, SceneObject root)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The test needs this flag off for the run to be destroyed, not kept, when Home replaces it.
    /// </summary>
    private sealed class NotKeptController : SceneController
    {
        protected internal override void OnCreated() => CachedAfterClosing = false;
    }
}
