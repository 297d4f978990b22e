namespace Ovra.Tessaro;

/// <summary>What a render did: notes that sounded, notes without a sample, length, samples clamped to 16 bits, peak (1 = full scale).</summary>
public readonly record struct PianoRenderResult(int NotesPlayed, int NotesSilent, long Frames, int ClippedSamples, float Peak)
{
    public double Seconds => (double)Frames / PianoRenderer.OutputRate;
}
