using System.Collections;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The note field's game-over moment: the missed tile blinking in its warning colour, or the wrong press marked in
/// its lane, the field brought down to show it, then the run told. Its routines are the field's, so they stop with
/// it; a marker left by a run closed mid-moment goes when the next run is laid out.
/// </summary>
public sealed class FieldGameOver
{
    private readonly InGameUIController field;
    private readonly List<NoteDie> markers = new(2);
    private readonly WaitForSeconds wait01 = new(0.1f);

    public FieldGameOver(InGameUIController field) => this.field = field;

    public IEnumerator ByMissing(NoteSimple noteDie)
    {
        var run = field.gameplay;
        run?.piano.PlayPianoNote(InGameUIController.PIANO_NOTE_GAME_OVER, -1f);
        yield return new WaitForSeconds(0.4f);
        var cam = field.noteCamera.SceneObject;
        var down = noteDie.GetDistanceAcceptPass() * InGameUIController.scale;
        field.Runtime.Tweens.MoveLocal(cam, cam.LocalPosition - new Vector3(0f, down, 0f), 0.5f, Ease.OutQuad);
        yield return new WaitForSeconds(0.4f);
        field.StartCoroutine(C_BlinkMissed(noteDie));
        yield return new WaitForSeconds(0.5f);
        noteDie.ResetClickable();
        run?.ProcessGameOverEvent();
    }

    public IEnumerator ByPressWrong(TouchCover touch)
    {
        PlaceWrongPressMarker(touch);
        var run = field.gameplay;
        run?.piano.PlayPianoNote(InGameUIController.PIANO_NOTE_GAME_OVER, -1f);
        yield return new WaitForSeconds(0.4f);
        var notes = field.listNoteActive;
        if (notes.Count > 1)
        {
            var note = field.GetLastNoteCanTouch() ?? notes[0];
            note.ResetClickable();
            var bottom = field.GetBottomPosition().Y;
            var cam = field.noteCamera.SceneObject;
            var down = (bottom - note.SceneObject.LocalPosition.Y) * InGameUIController.scale;
            field.Runtime.Tweens.MoveLocal(cam, cam.LocalPosition - new Vector3(0f, down, 0f), 0.5f, Ease.OutQuad);
            yield return new WaitForSeconds(0.8f);
        }

        run?.ProcessGameOverEvent();
    }

    /// <summary>Takes away the markers still shown: their timed removal stops when the field's screen closes.</summary>
    public void Clear()
    {
        foreach (var marker in markers)
        {
            if (!marker.SceneObject.IsDestroyed)
            {
                field.Runtime.Tweens.Kill(marker.SceneObject);
                marker.SceneObject.Destroy();
            }
        }

        markers.Clear();
    }

    private IEnumerator C_BlinkMissed(NoteSimple note)
    {
        var body = note.sprite;
        var normal = body?.Color ?? FieldLook.Tile;
        body?.Color = FieldLook.Missed;

        // For reduced motion the missed tile stays in its warning colour, without flashing.
        for (var step = 0; step < (field.ReducedMotion ? 0 : 8); step++)
        {
            note.SceneObject.SetActive(step % 2 == 0);
            yield return wait01;
        }

        if (field.ReducedMotion)
        {
            yield return new WaitForSeconds(0.8f);
        }

        note.SceneObject.SetActive(true);
        body?.Color = normal;
    }

    private void PlaceWrongPressMarker(TouchCover touch)
    {
        var hit = field.GetRootPositionHit(touch);
        var notes = field.listNoteActive;
        NoteSimple? row = null;
        for (var i = notes.Count - 1; i >= 0; i--)
        {
            var y = notes[i].SceneObject.LocalPosition.Y;
            if (hit.Y >= y && hit.Y <= y + notes[i].height)
            {
                row = notes[i];
                break;
            }
        }

        if (row is null)
        {
            return;
        }

        markers.RemoveAll(static m => m.SceneObject.IsDestroyed);
        var marker = NoteTemplates.CreateMarker(field.lineRoot);
        markers.Add(marker);
        marker.SceneObject.LocalScale = Vector3.One;
        var rowPos = row.SceneObject.LocalPosition;
        marker.SceneObject.LocalPosition = new Vector3((int)(hit.X / InGameUIController.tileWidth) * InGameUIController.tileWidth, rowPos.Y, rowPos.Z);
        marker.Setup(row.height);
        var obj = marker.SceneObject;
        field.Runtime.Tweens.Delay(2f, obj.Destroy, obj);
    }
}
