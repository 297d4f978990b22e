using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A diamond (or life) lying beside a tile: tapped, it grants its bonus; it plays nothing and scores nothing.</summary>
public class NoteBonus : NoteSimple
{
    public BonusType bonusType;
    public SceneObject? objMove;

    public override void Press(TouchCover? touch)
    {
        if (!TakePress(touch))
        {
            return;
        }

        gameplay?.ProcessBonusTile(this);
        var effect = field?.diamondEffect ?? (DiamondEffectController.HasInstance ? DiamondEffectController.Instance : null);
        // The diamond flies to its counter, unless the player asked for reduced motion: the counter still counts it.
        if (field?.ReducedMotion != true)
        {
            effect?.PlayEffect(SceneObject.WorldPosition);
        }

        if (sprite is not null)
        {
            Runtime.Tweens.Fade(sprite, 0.1f, 0.1f);
        }

        gameplay?.services.LogAchievementProgress("pickDiamondInGame", 1);
    }
}
