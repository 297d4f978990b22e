/*
 * Names the two kinds of bonus, with explicit numeric values.
 */
namespace Ovra.Tessaro;

public enum BonusType
{
    Diamond = 0,
    Life = 1,
}
