using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The screen under a run the window plays on its own (a song given with --play): the run draws and reads its own
/// input, and this screen gives the stack something to hold popups over. The back key offers to quit, as nothing
/// else would let a keyboard player leave.
/// </summary>
internal sealed class DirectRunScene : SceneController
{
    public const string Name = "DirectRun";

    public static SceneObject Build(Runtime runtime)
    {
        var root = runtime.CreateObject(Name);
        root.AddComponent<DirectRunScene>();
        return root;
    }

    protected override void OnBackKey() => SceneManager.Instance.OpenExitConfirmation();
}
