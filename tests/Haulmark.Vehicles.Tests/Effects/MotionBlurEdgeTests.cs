using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Effects;

/// <summary>Moves its node at a constant velocity in its own axes once per frame, after the steps, as a chase camera does.</summary>
internal sealed class CameraMover : Component
{
    public Vector3 localVelocity;

    protected override void LateUpdate()
    {
        var v = localVelocity;
        Node.Position += (Node.Right * v.X + Node.Up * v.Y + Node.Forward * v.Z) * Time.DeltaTime;
    }
}

/// <summary>
/// The speed blur on a camera in a headless world with the null renderer: its speed measurement from the physics
/// steps and the uniforms, keywords and images of its blur pass.
/// </summary>
[Collection(QualityLevelCollection.Name)]
public sealed class MotionBlurEdgeTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly NullRenderBackend _backend = new(1280, 720);

    public MotionBlurEdgeTests()
    {
        _host = new HeadlessHost(0.02f);
        _host.World.Time.FixedDeltaTime = 0.02f;
        _host.World.Renderer = new RenderPipeline(_backend);
    }

    public void Dispose() => _host.Dispose();

    private (MotionBlurEdge Blur, CameraMover Mover) Camera(Vector3 position, Vector3 velocity = default)
    {
        // Turned off the world axes, so that "along the view" is not simply z.
        var node = new Node("Main Camera") { Position = position, Rotation = MathEx.Euler(new Vector3(10f, 35f, 0f)) };
        node.AddComponent<Camera>();
        var blur = node.AddComponent<MotionBlurEdge>();
        var mover = node.AddComponent<CameraMover>();
        mover.localVelocity = velocity;
        return (blur, mover);
    }

    [Theory]
    // forward speed along the view, m/s → speed factor with the defaults (10 … 60 m/s)
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(0f, 0f, 35f, 0.5f)]
    [InlineData(0f, 0f, 60f, 1f)]
    [InlineData(0f, 0f, 90f, 1f)]
    [InlineData(0f, 0f, -35f, 0.5f)] // reversing blurs as much as driving forwards
    [InlineData(35f, 0f, 0f, 0f)] // a pure strafe: no blur
    [InlineData(0f, 35f, 0f, 0f)] // straight up: no blur
    [InlineData(40f, 30f, 35f, 0.5f)] // only the part along the view counts
    public void TheSpeedFactorFollowsOnlyTheMotionAlongTheView(float right, float up, float forward, float expected)
    {
        var (blur, _) = Camera(new Vector3(0f, 2f, 0f), new Vector3(right, up, forward));

        _host.RunFrames(5);

        Assert.Equal(MathF.Abs(forward), blur.speed, 2);
        Assert.Equal(expected, blur.speedFactor, 3);
    }

    [Theory]
    [InlineData(1f / 30f)] // one or two steps a frame
    [InlineData(1f / 12f)] // four or five steps a frame
    [InlineData(1f / 90f)] // some frames without a step
    public void EveryFrameSeesTheSameSpeedHoweverManyStepsItRuns(float frameTime)
    {
        _host.FrameTime = frameTime;
        var (blur, _) = Camera(new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 35f));
        _host.RunFrames(3);

        for (int i = 0; i < 20; i++)
        {
            _host.Frame();
            Assert.Equal(0.5f, blur.speedFactor, 3);
        }
    }

    [Fact]
    public void TheFirstStepAfterCreationMeasuresFromTheOrigin()
    {
        var (blur, _) = Camera(new Vector3(0f, 0f, 100f));
        Assert.Equal(Vector3.Zero, blur.lastPos);
        var along = MathF.Abs(Vector3.Dot(blur.Node.Forward, blur.Node.Position));

        _host.Frame();

        Assert.Equal(along / 0.02f, blur.speed, 1);
        Assert.Equal(1f, blur.speedFactor);
        Assert.Equal(blur.Node.Position, blur.lastPos);

        _host.Frame();

        Assert.Equal(0f, blur.speed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(200f)]
    public void AMinimumSpeedAboveTheMaximumBecomesItAndTurnsTheBlurOff(float forward)
    {
        var (blur, _) = Camera(new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, forward));
        blur.minSpeed = 80f;
        blur.maxSpeed = 30f;

        _host.RunFrames(4);

        Assert.Equal(30f, blur.minSpeed);
        Assert.Equal(0f, blur.speedFactor);
    }

    [Fact]
    public void NegativeSpeedLimitsAreRaisedToZero()
    {
        var (blur, _) = Camera(Vector3.Zero);
        blur.minSpeed = -5f;
        blur.maxSpeed = -1f;

        _host.Frame();

        Assert.Equal((0f, 0f), (blur.minSpeed, blur.maxSpeed));
    }

    [Fact]
    public void AtRestTheBlurPassBlendsTheNewFrameInFullAroundTheScreenCentre()
    {
        var (blur, _) = Camera(new Vector3(0f, 0f, 0f));

        _host.RunFrames(3);

        var m = blur.material!;
        Assert.Equal(1f, m.GetFloat("_AccumOrig"));
        // Radii in pixels: e = 0.5 × 720 × 0.5 = 180, s = 0.2 × 720 × 0.5 = 72; k = 1 / (e − s).
        AssertNear(new Vector4(640f, 360f, 1f / 108f, 72f / 108f), m.GetVector("_CenterPos"));
        Assert.Equal(1f, m.GetFloat("_TransitionCurve"));
        Assert.Equal(new Vector4(1280f, 720f, 0f, 0f), Shader.GetGlobalVector("_WindowsCorrection"));
        Assert.True(Shader.IsKeywordEnabled(MotionBlurEdge.NORMAL_KEYWORD));
        Assert.False(Shader.IsKeywordEnabled(MotionBlurEdge.DEBUG_KEYWORD));
        var accum = blur.accumTexture!;
        Assert.Equal((1280, 720, 0), (accum.Width, accum.Height, accum.DepthBits));
        // The last draw into the accumulation image is the blur's (its first, when made, the copy of the source).
        Assert.Equal(1 + 3, accum.RenderCount);
    }

    [Fact]
    public void AtSpeedTheOffsetCentreTheClampedRadiiAndTheDebugVariantReachTheShader()
    {
        var (blur, _) = Camera(new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 35f));
        blur.centerOffsetX = 0.1f;
        blur.centerOffsetY = -0.25f;
        blur.endRadius = 25f;
        blur.startRadius = 0f;
        blur.transitionCurve = 2.5f;
        blur.debugView = true;

        _host.RunFrames(4);

        var m = blur.material!;
        Assert.Equal(1f - 0.5f * 0.8f, m.GetFloat("_AccumOrig"), 4);
        Assert.Equal((10f, 0.01f), (blur.endRadius, blur.startRadius));
        float e = 10f * 360f, s = 0.01f * 360f, k = 1f / (e - s);
        AssertNear(new Vector4(0.6f * 1280f, 0.25f * 720f, k, s * k), m.GetVector("_CenterPos"));
        Assert.Equal(2.5f, m.GetFloat("_TransitionCurve"));
        Assert.True(Shader.IsKeywordEnabled(MotionBlurEdge.DEBUG_KEYWORD));
        Assert.False(Shader.IsKeywordEnabled(MotionBlurEdge.NORMAL_KEYWORD));

        blur.debugView = false;
        _host.Frame();

        Assert.False(Shader.IsKeywordEnabled(MotionBlurEdge.DEBUG_KEYWORD));
        Assert.True(Shader.IsKeywordEnabled(MotionBlurEdge.NORMAL_KEYWORD));
    }

    [Fact]
    public void TheAccumulationImageIsReplacedWhenTheScreenChangesSizeAndDestroyedWithTheMaterialOnDisable()
    {
        var (blur, _) = Camera(Vector3.Zero);
        _host.RunFrames(2);
        var first = blur.accumTexture!;

        _host.Frame();
        Assert.Same(first, blur.accumTexture);

        _backend.Resize(800, 600);
        _host.Frame();

        var second = blur.accumTexture!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal((800, 600), (second.Width, second.Height));

        blur.Enabled = false;

        Assert.Null(blur.accumTexture);
        Assert.True(second.IsDestroyed);
        Assert.False(blur.HasMaterial);
    }

    [Fact]
    public void WithoutAShaderTheEffectSwitchesItselfOffAtStart()
    {
        var (blur, _) = Camera(Vector3.Zero);
        blur.shader = null;

        _host.Frame();

        Assert.False(blur.Enabled);
        Assert.Null(blur.accumTexture);
    }

    private static void AssertNear(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QualityLevelCollection
{
    /// <summary>Tests that set the process-wide quality level or the blur's global shader keywords.</summary>
    public const string Name = "Quality level";
}
