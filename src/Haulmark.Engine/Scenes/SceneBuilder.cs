namespace Haulmark.Engine;

/// <summary>
/// Builds a scene's nodes. Each yielded value is the progress (0…1) after one slice of work; an asynchronous
/// load runs one slice per frame, a synchronous load runs them all at once. Nodes created by the builder
/// without a parent become roots of the scene being built; they run only once the scene is activated.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(World world);
