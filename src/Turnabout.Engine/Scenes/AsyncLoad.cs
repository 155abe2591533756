namespace Turnabout.Engine.Scenes;

/// <summary>An asynchronous scene load: progress and a done flag; the scene is replaced a few frames later.</summary>
public sealed class AsyncLoad
{
    internal AsyncLoad(string sceneName, int framesLeft)
    {
        SceneName = sceneName;
        FramesLeft = framesLeft;
        totalFrames = framesLeft;
    }

    private readonly int totalFrames;
    public string SceneName { get; }
    internal int FramesLeft { get; set; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f * (totalFrames - FramesLeft) / totalFrames;
}
