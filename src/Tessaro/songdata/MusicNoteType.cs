/*
 * Numbers note lengths so each step doubles, up to WholeNote; FreeStyle stands apart.
 */
namespace Ovra.Tessaro;

public enum MusicNoteType
{
    ThirdtySecond = 0,
    Sixteenth = 1,
    Eighth = 2,
    Quarter = 3,
    Half = 4,
    WholeNote = 5,
    FreeStyle = 6,
}
