namespace Busway.Platform.Scripting;

/// <summary>Saves the drawn frame; the window implements it, headless runs have none.</summary>
public interface IScreenshotTaker
{
    /// <summary>Queues a PNG of the next drawn frame at <paramref name="path"/>; <paramref name="done"/> runs once it is written (true) or failed (false).</summary>
    void TakeScreenshot(string path, Action<bool> done);
}
