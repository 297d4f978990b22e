using System.Numerics;

namespace Ovra.Tessaro;

/// <summary>
/// The note field's notes: made once under the pool root and reused, so a run takes and gives back notes without
/// allocating. The queues are the field's own; a queue that runs dry gets one more note.
/// </summary>
public sealed class FieldNotePool
{
    private readonly InGameUIController field;
    private readonly List<NoteSimple> recycleScratch = new(16);

    public FieldNotePool(InGameUIController field) => this.field = field;

    /// <summary>The notes of each kind a field starts with.</summary>
    public void Fill(int count)
    {
        for (var i = 0; i < count; i++)
        {
            field.poolNoteSimple.Enqueue(CreateSimple("simple_" + i));
            field.poolNoteMulti.Enqueue(CreateMulti("multi_" + i));
        }
    }

    /// <summary>A tile's note taken from the pool onto the field, with its bonus tile two lanes over when it drops one.</summary>
    public void Place(TileData data, Vector3 spawnPos, int tileIndex, int column, int height, bool withBonusTile, BonusType bonusType)
    {
        var listNoteActive = field.listNoteActive;
        NoteSimple note = data.type == TileType.LongNote ? PopMulti("multi_buffer") : PopSimple("simple_buffer");
        note.Setup(data, spawnPos, tileIndex, column, height);
        listNoteActive.Remove(note);
        listNoteActive.Add(note);
        if (withBonusTile)
        {
            var bonus = CreateBonusTile(bonusType);
            var lane = column - 2 < 0 ? column + 2 : column - 2;
            bonus.Setup(data, spawnPos, tileIndex, lane, height);
            field.listBonusTiles.Add(bonus);
        }
    }

    /// <summary>The finished notes at the foot of the field that are wholly past <paramref name="bottom"/> go back to the pool, a new tile for each.</summary>
    public void RecyclePassed(float bottom)
    {
        var listNoteActive = field.listNoteActive;
        recycleScratch.Clear();
        for (var i = 0; i < listNoteActive.Count; i++)
        {
            var note = listNoteActive[i];
            if (!note.GetFinish())
            {
                continue;
            }

            if (note.GetTopHeightForReset() < bottom)
            {
                recycleScratch.Add(note);
            }
            else
            {
                break;
            }
        }

        for (var i = 0; i < recycleScratch.Count; i++)
        {
            var note = recycleScratch[i];
            listNoteActive.Remove(note);
            PushToPool(note);
            field.gameplay?.GenerateNextTile();
        }
    }

    public NoteSimple PopSimple(string name)
    {
        var pool = field.poolNoteSimple;
        if (pool.Count == 0)
        {
            pool.Enqueue(CreateSimple(name));
        }

        return pool.Dequeue();
    }

    public NoteMulti PopMulti(string name)
    {
        var pool = field.poolNoteMulti;
        if (pool.Count == 0)
        {
            pool.Enqueue(CreateMulti(name));
        }

        return pool.Dequeue();
    }

    public void PushToPool(NoteSimple objNote)
    {
        objNote.Reset();
        if (objNote.isLongNote && objNote is NoteMulti multi)
        {
            field.poolNoteMulti.Enqueue(multi);
        }
        else
        {
            field.poolNoteSimple.Enqueue(objNote);
        }
    }

    public NoteBonus CreateBonusTile(BonusType type)
    {
        var bonus = NoteTemplates.CreateBonus(field.lineRoot, type);
        bonus.isLongNote = false;
        bonus.gameplay = field.gameplay;
        bonus.field = field;
        return bonus;
    }

    private NoteSimple CreateSimple(string name)
    {
        var note = NoteTemplates.CreateSimple(field.poolRoot, name);
        note.isLongNote = false;
        note.gameplay = field.gameplay;
        note.field = field;
        note.SetupInPool(field.poolRoot);
        return note;
    }

    private NoteMulti CreateMulti(string name)
    {
        var note = NoteTemplates.CreateMulti(field.poolRoot, name);
        note.isLongNote = true;
        note.gameplay = field.gameplay;
        note.field = field;
        note.touchKeepEffect = field.noteTouchEffect;
        note.SetupInPool(field.poolRoot);
        return note;
    }
}
