using Microsoft.Xna.Framework.Graphics;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The command line's screenshot of a scripted run's last frame (<c>--screenshot</c>): the frame is drawn into an
/// offscreen target, saved as a PNG, and drawn again into the window so that it shows the same frame.
/// </summary>
internal sealed class FrameScreenshot(GraphicsDevice device, SpriteBatchRenderer renderer, ILog log)
{
    /// <summary>Ticks the runtime into the shot; false, said in the log, when the file could not be written.</summary>
    public bool TickInto(Runtime runtime, float dt, string path, int frame)
    {
        var saved = true;
        var pp = device.PresentationParameters;
        var screen = new ScreenSize(pp.BackBufferWidth, pp.BackBufferHeight);
        using var target = new RenderTarget2D(device, screen.Width, screen.Height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        runtime.Tick(dt);
        device.SetRenderTarget(null);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var file = File.Create(path))
            {
                target.SaveAsPng(file, screen.Width, screen.Height);
            }

            log.Info("Screenshot of frame " + frame + " saved to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("The screenshot could not be saved to " + path + ": " + e.Message);
            saved = false;
        }

        renderer.Render(runtime.LastDrawList);
        return saved;
    }
}
