/*
 * Labels a catalogue entry; an unset type is Normal, value 0.
 */
namespace Ovra.Tessaro;

public enum SongItemType
{
    Normal = 0,
    Hot = 1,
    New = 2,
}
