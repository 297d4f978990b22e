using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>The game screen is kept when it closes, its run with it: each close leaves nothing running and nothing new behind.</summary>
public sealed class MainGameLifetimeTests : IDisposable
{
    private readonly MainGameRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ClosingAndReopeningTheGameScreenLeavesNoObjectsRoutinesTweensOrDrawingBehind()
    {
        var before = Count();
        var closed = new List<Left>();

        // Left in the middle of a game over, with a picked diamond still flying and the wrong press marked.
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());
        rig.TapStart();
        rig.Hit(3);
        rig.Field.CreateNewNote(new TileData { type = TileType.Normal }, new Vector3(0f, 900f, 0f), 40, 0, 480, true, BonusType.Diamond);
        rig.Field.listBonusTiles[0].Press(null);
        var lowest = rig.Field.GetLastNoteCanTouch()!;
        var p = lowest.SceneObject.LocalPosition;
        rig.Host.Touches.Tap(2, rig.ScreenOf((((lowest.indexColumn + 1) % 4) * 272f) + 136f, p.Y + 240f));
        rig.Host.Step();
        rig.Host.Step();
        Assert.Equal(TessaroGamePlay.GameState.GameOver, rig.Run.State);
        Assert.True(rig.Host.Runtime.Tweens.ActiveCount > before.Tweens);
        closed.Add(Leave());

        // Left while its song downloads; the download goes on into the cache, unheard, and then nothing runs.
        rig.Play("remote");
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 1));
        Leave();
        rig.Http.Last.Finish(MainGameRig.SongFile);
        rig.Host.RunFor(0.5);
        closed.Add(Count());

        // Left over the continue popup, after a miss; twice, the same way.
        for (var i = 0; i < 2; i++)
        {
            rig.Play("built");
            Assert.True(rig.WaitUntilPlaying());
            rig.TapStart();
            rig.MissAndWait();
            Assert.Equal("ContinuePopup", rig.Stack.TopName);

            // Each opening hears the run's end once, however often the screen opened before.
            Assert.Equal(i + 1, rig.Handed.Count(h => h.Scene == "ContinuePopup"));
            closed.Add(Leave());
        }

        foreach (var left in closed)
        {
            Assert.Equal((before.Routines, before.Tweens, before.DrawSources, before.Layers), (left.Routines, left.Tweens, left.DrawSources, left.Layers));
        }

        // The next run clears what the last one left on its field (the marker, the bonus), and then nothing grows.
        Assert.Equal(0, closed[2].Notes);
        Assert.Equal(closed[2], closed[3]);
        Assert.True(closed[2].Objects <= closed[0].Objects, closed[2] + " after " + closed[0]);
        Assert.Equal(1, closed[3].Fields);
    }

    private Left Leave()
    {
        Assert.Equal("MainGame", rig.Stack.Names[0]);
        MainGameRig.Navigation.OpenScene(Scenes.SongList, null, false);
        Assert.True(rig.Driver.WaitUntilSettled());
        rig.Host.Step();
        Assert.Equal(["SongList"], rig.Stack.Names);
        return Count();
    }

    /// <summary>What a closed screen could leave behind, over the whole runtime.</summary>
    private readonly record struct Left(int Objects, int Components, int Routines, int Tweens, int DrawSources, int Layers, int Notes, int Fields);

    private Left Count()
    {
        var runtime = rig.Host.Runtime;
        var objects = 0;
        var notes = 0;
        var fields = 0;
        void Walk(SceneObject o)
        {
            objects++;
            notes += o.Components.Count(c => c is NoteDie or NoteBonus);
            fields += o.Components.Count(c => c is InGameUIController);
            foreach (var child in o.Children)
            {
                Walk(child);
            }
        }

        foreach (var root in runtime.Roots)
        {
            Walk(root);
        }

        return new(objects, runtime.ComponentCount, runtime.Scheduler.Count, runtime.Tweens.ActiveCount, runtime.DrawSourceCount, runtime.Pointers.LayerCount, notes, fields);
    }
}
