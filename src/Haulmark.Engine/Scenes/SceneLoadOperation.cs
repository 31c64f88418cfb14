namespace Haulmark.Engine;

/// <summary>An asynchronous scene load: progress up to 0.9 while activation is held back, 1 when done.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>0…0.9 while building or held back; 1 after activation.</summary>
    public float Progress { get; internal set; }

    /// <summary>True after the scene was activated, or when the load failed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>When false the built scene waits at progress 0.9 until this is set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; internal set; }

    internal Scene? Scene;
    internal IEnumerator<float>? Slices;
    internal bool Built;
}
