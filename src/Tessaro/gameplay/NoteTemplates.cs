/*
 * Builds each object as a small tree: a root that carries the behaviour, with sprites on child
 * objects or, for the glow, on the root itself. The methods wire those sprites into the
 * behaviour's fields, so the behaviour can drive them without searching the tree. Positions are
 * measured from the tile's lower left corner, one lane wide and one row high. Order values are
 * shared across the templates, so changing one can alter which part covers another.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The templates of the field's objects, built in code: tiles, the start tile, the diamond, the wrong-press marker, the glow.</summary>
public static class NoteTemplates
{
    /// <summary>
    /// Taken from the field's tile width, the same value NoteSimple.Setup multiplies by the column,
    /// so the art and the lane positions stay in step.
    /// </summary>
    private const float Lane = InGameUIController.tileWidth;
    private const float Row = 480f;

    public static NoteSimple CreateSimple(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        obj.Layer = InGameUIController.NOTE_LAYER;
        // Left without a size here; Setup finds this collider and sizes it for the run's speed.
        obj.AddComponent<BoxCollider2D>();
        var note = obj.AddComponent<NoteSimple>();
        note.sprite = Body(obj, FieldLook.Tile, 0);
        return note;
    }

    public static NoteMulti CreateMulti(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        obj.Layer = InGameUIController.NOTE_LAYER;
        obj.AddComponent<BoxCollider2D>();
        var note = obj.AddComponent<NoteMulti>();
        var inset = FieldLook.TileInset;

        var body = obj.CreateChild("body").AddComponent<Sprite>();
        body.Shape = DrawShape.RoundedRect;
        body.Size = new Vector2(Lane - (2 * inset), 4.8f);
        body.Offset = new Vector2(inset, 0f);
        body.Color = FieldLook.Tile;
        body.CornerRadius = FieldLook.TileCorner;
        note.sprite = body;

        // Rail and blink hang under the body and follow its transform and active state, while the
        // held group and the label hang under the root and are independent of the body.
        var rail = body.SceneObject.CreateChild("rail").AddComponent<Sprite>();
        rail.Size = new Vector2(8f, 4.8f);
        // Half the rail's width of 8 is taken off the lane's middle, so the strip is centred on
        // it.
        rail.Offset = new Vector2((Lane / 2f) - 4f, 0f);
        rail.Color = FieldLook.LongRail;
        rail.Order = 1;
        note.bgSprite = rail;

        // Tail and head share this parent, so switching objActive shows or hides both together.
        var held = obj.CreateChild("held");
        var tail = held.CreateChild("tail").AddComponent<Sprite>();
        tail.Shape = DrawShape.RoundedRect;
        tail.Size = new Vector2(Lane - (2 * inset) - 24f, 4.8f);
        // Starting 12 further in and being 24 narrower leaves the tail 12 short of the body on
        // either side.
        tail.Offset = new Vector2(inset + 12f, 0f);
        tail.Color = FieldLook.LongHeld;
        tail.CornerRadius = 12f;
        tail.Order = 2;
        note.tailSprite = tail;
        var head = held.CreateChild("head").AddComponent<Sprite>();
        head.Shape = DrawShape.Circle;
        head.Size = new Vector2(92f, 92f);
        head.Pivot = new Vector2(0.5f, 0.5f);
        head.Color = FieldLook.LongHead;
        head.Order = 3;
        note.headSprite = head;
        note.objActive = held;

        var blinkObj = body.SceneObject.CreateChild("blink");
        var glow = blinkObj.AddComponent<Sprite>();
        glow.Shape = DrawShape.RoundedRect;
        glow.Size = new Vector2(Lane - (2 * inset), 4.8f);
        glow.Offset = new Vector2(inset, 0f);
        glow.Color = FieldLook.Glow;
        glow.CornerRadius = FieldLook.TileCorner;
        glow.Order = 4;
        var blink = blinkObj.AddComponent<BlinkAnimation>();
        blink.target = glow;
        note.blinkEffect = blink;
        // Switched off after blinkEffect is wired, so the glow stays hidden until the blink object
        // is activated.
        blinkObj.SetActive(false);

        var labelObj = obj.CreateChild("label");
        var label = labelObj.AddComponent<NumericSprite>();
        label.fontSize = 72f;
        label.align = TextAlign.Left;
        label.color = FieldLook.LongLabel;
        // Highest of this tile's orders: rail 1, tail 2, head 3, blink 4, label 5.
        label.Order = 5;
        note.lbScoreLabel = label;
        labelObj.SetActive(false);
        return note;
    }

    public static NoteStart CreateStart(SceneObject parent)
    {
        var obj = parent.CreateChild("start");
        obj.Layer = InGameUIController.NOTE_LAYER;
        // Sized here to exactly one lane by one row, with the offset at its centre, so the start
        // tile can be pressed without Setup having run.
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(Lane, Row);
        box.Offset = new Vector2(Lane / 2f, Row / 2f);
        var note = obj.AddComponent<NoteStart>();
        note.box = box;
        note.sprite = Body(obj, FieldLook.StartTile, 0);

        var caption = obj.CreateChild("caption");
        var text = caption.AddComponent<Sprite>();
        text.Shape = DrawShape.Text;
        text.Text = "START";
        text.FontSize = 62f;
        text.Size = new Vector2(Lane, 80f);
        text.Pivot = new Vector2(0.5f, 0.5f);
        text.Offset = new Vector2(Lane / 2f, Row / 2f);
        text.Color = FieldLook.StartCaption;
        text.Order = 1;
        note.textStart = caption;

        var loading = obj.CreateChild("loading");
        var dots = loading.AddComponent<LoadingDots>();
        for (var i = 0; i < 3; i++)
        {
            var dot = loading.CreateChild("dot" + i).AddComponent<Sprite>();
            dot.Shape = DrawShape.Circle;
            dot.Size = new Vector2(26f, 26f);
            dot.Pivot = new Vector2(0.5f, 0.5f);
            // The offsets come out as -44, 0 and 44 around the lane's middle for i 0, 1 and 2.
            dot.Offset = new Vector2((Lane / 2f) + ((i - 1) * 44f), Row / 2f);
            dot.Color = FieldLook.StartCaption;
            dot.Order = 1;
            dots.dots.Add(dot);
        }

        // SetLoading(true) turns the dots on and the caption off, so the tile begins with the
        // caption showing.
        loading.SetActive(false);
        return note;
    }

    public static NoteBonus CreateBonus(SceneObject parent, BonusType type)
    {
        var obj = parent.CreateChild("bonus");
        obj.Layer = InGameUIController.NOTE_LAYER;
        obj.AddComponent<BoxCollider2D>();
        var note = obj.AddComponent<NoteBonus>();
        note.bonusType = type;
        var gem = obj.CreateChild("gem").AddComponent<Sprite>();
        gem.Size = new Vector2(118f, 118f);
        gem.Pivot = new Vector2(0.5f, 0.5f);
        gem.Offset = new Vector2(Lane / 2f, Row / 2f);
        // A square of side 118 turned by 45 degrees stands on its corner, about 167 across, which
        // still has to fit the lane.
        gem.Rotation = 45f;
        // A life bonus takes the wrong-press colour; any other type takes the diamond colour.
        gem.Color = type == BonusType.Life ? FieldLook.Wrong : FieldLook.Diamond;
        gem.Order = 6;
        note.sprite = gem;
        note.objMove = gem.SceneObject;
        return note;
    }

    /// <summary>
    /// No collider is added and the note layer is not set here, unlike the tiles, as the marker is
    /// a display and not something to press.
    /// </summary>
    public static NoteDie CreateMarker(SceneObject parent)
    {
        var obj = parent.CreateChild("NoteDie");
        var die = obj.AddComponent<NoteDie>();
        var body = obj.CreateChild("body").AddComponent<Sprite>();
        body.Shape = DrawShape.RoundedRect;
        body.Size = new Vector2(Lane - (2 * FieldLook.TileInset), 4.8f);
        body.Offset = new Vector2(FieldLook.TileInset, 0f);
        body.Color = FieldLook.Wrong.WithAlpha(0.9f);
        body.CornerRadius = FieldLook.TileCorner;
        body.Order = 7;
        die.sprite = body;
        return die;
    }

    public static NoteTouchEffect CreateGlow(SceneObject parent)
    {
        var obj = parent.CreateChild("touchEffect");
        var effect = obj.AddComponent<NoteTouchEffect>();
        var sprite = obj.AddComponent<Sprite>();
        sprite.Shape = DrawShape.Circle;
        sprite.Size = new Vector2(230f, 230f);
        // A centred pivot makes the glow swell around the touch point, where OnTouchDown places
        // the object.
        sprite.Pivot = new Vector2(0.5f, 0.5f);
        sprite.Color = FieldLook.Glow;
        sprite.Alpha = 0f;
        sprite.Order = 10;
        // Disabled and at alpha 0 to match a glow at level zero; setting Show enables the sprite
        // and Update then raises its alpha.
        sprite.Enabled = false;
        effect.spriteRenderer = sprite;
        return effect;
    }

    /// <summary>
    /// Shared by the simple and start tiles. The inset is taken from all four edges, so bodies in
    /// neighbouring lanes are two insets apart.
    /// </summary>
    private static Sprite Body(SceneObject obj, Color4 color, int order)
    {
        var inset = FieldLook.TileInset;
        var body = obj.CreateChild("body").AddComponent<Sprite>();
        body.Shape = DrawShape.RoundedRect;
        body.Size = new Vector2(Lane - (2 * inset), Row - (2 * inset));
        body.Offset = new Vector2(inset, inset);
        body.Color = color;
        body.CornerRadius = FieldLook.TileCorner;
        body.Order = order;
        return body;
    }
}
