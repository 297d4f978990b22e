/// <summary>One MIDI note with its time in seconds and ticks.</summary>
public class NoteData
{
    public float timeAppear;
    public int nodeID;
    public float duration;
    public int durationInTick;
    public int tickAppear;
    public float volume;
}
