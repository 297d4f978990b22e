using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Builds a note field's objects under it: the field root in world units, the lanes' root scaled to the screen, the
/// idle notes' root out of every view, the camera with the screen's bottom corner and the background a press lands
/// on, the row markers, the start tile and the touch glows.
/// </summary>
internal static class FieldScene
{
    /// <summary>Fills <paramref name="field"/>'s scene references; returns the field's drawing.</summary>
    public static SceneDrawSource Build(InGameUIController field)
    {
        var screen = field.Runtime.Services.Screen;
        field.screenRatioCurrent = screen.Height > 0 ? screen.Width / (float)screen.Height : field.screenRatioDefault;
        var scale = InGameUIController.scale = field.screenRatioDefault / field.screenRatioCurrent;
        const float unit = InGameUIController.WORLD_PER_UNIT;
        const float width = InGameUIController.FieldWidth;

        var fieldRoot = field.fieldRoot = field.SceneObject.CreateChild("Field");
        fieldRoot.LocalScale = new Vector3(unit, unit, 1f);
        var lineRoot = field.lineRoot = fieldRoot.CreateChild("lineRoot");
        lineRoot.LocalScale = new Vector3(scale, scale, 1f);

        // Idle notes wait far left of every view, where nothing draws them and no touch reaches them.
        field.poolRoot = fieldRoot.CreateChild("poolRoot");
        field.poolRoot.LocalPosition = new Vector3(-100000f, 0f, 0f);

        var camObj = fieldRoot.CreateChild("noteCamera");
        var noteCamera = field.noteCamera = camObj.AddComponent<Camera2D>();
        noteCamera.ViewWidth = width * scale * unit;
        field.bottomRightLocation = camObj.CreateChild("bottomRightLocation");
        field.bottomRightLocation.LocalPosition = new Vector3(width * scale, 0f, 0f);
        var background = camObj.CreateChild("background");
        background.Layer = InGameUIController.BACKGROUND_LAYER;
        var bgBox = background.AddComponent<BoxCollider2D>();
        bgBox.Size = new Vector2(1e6f, 1e6f);

        field.screenTouchPos = lineRoot.CreateChild("screenTouchPos");
        var markTop = lineRoot.CreateChild("tileMark0");
        markTop.LocalPosition = new Vector3(0f, 480f, 0f);
        var markBottom = lineRoot.CreateChild("tileMark1");
        field.tileMarkArray = [markTop, markBottom];

        field.startObj = NoteTemplates.CreateStart(lineRoot);
        field.touchEffect = NoteTemplates.CreateGlow(camObj);
        field.noteTouchEffect = new NoteTouchEffectManagement(noteCamera, field.touchEffect)
        {
            copyEffect = template => NoteTemplates.CreateGlow(template.SceneObject.Parent ?? field.noteCamera.SceneObject),
        };

        return new SceneDrawSource(fieldRoot, noteCamera);
    }
}
