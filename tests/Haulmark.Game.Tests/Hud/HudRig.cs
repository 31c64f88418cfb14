using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game.Tests.Hud;

/// <summary>Records the screen pass the pipeline submits (quads with their clip transforms, text lines).</summary>
internal sealed class ScreenRecorder : IRenderBackend
{
    public readonly List<(Rect Rect, Texture? Texture, Matrix4x4 ToClip)> Quads = new();
    public readonly List<(string Text, Matrix4x4 ToClip)> Texts = new();
    public int Width = 1280, Height = 720;

    public bool IsHeadless => true;
    public int ScreenWidth => Width;
    public int ScreenHeight => Height;
    public void BeginFrame()
    {
        Quads.Clear();
        Texts.Clear();
    }
    public void EndFrame() { }
    public void BeginPass(in RenderPass pass) { }
    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model, in RenderPass pass) { }
    public void DrawQuad(Rect rect, Texture? texture, Rect uv, Color color, in Matrix4x4 toClip) => Quads.Add((rect, texture, toClip));
    public void DrawText(ReadOnlySpan<char> text, float size, Color color, in Matrix4x4 toClip) => Texts.Add((text.ToString(), toClip));
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }

    /// <summary>A 2D point through a recorded clip transform, back in window pixels (origin top-left).</summary>
    public Vector2 ToScreen(in Matrix4x4 toClip, Vector2 p)
    {
        var c = Vector4.Transform(new Vector4(p, 0, 1), toClip);
        return new Vector2((c.X / c.W + 1) * 0.5f * Width, (1 - c.Y / c.W) * 0.5f * Height);
    }

    public (Rect Rect, Texture? Texture, Matrix4x4 ToClip) QuadOf(Texture t) => Quads.Single(q => q.Texture == t);

    public bool Drew(Texture t) => Quads.Exists(q => q.Texture == t);
}

/// <summary>
/// A truck node with a drivetrain and an input controller (both disabled, so their fields stay as the test sets
/// them) and a "DashBoard" child, on a headless host whose renderer records the screen pass.
/// </summary>
internal sealed class HudRig : IDisposable
{
    public readonly HeadlessHost Host = new(0.02f);
    public readonly ScreenRecorder Screen = new();
    public readonly Node Truck;
    public readonly Drivetrain? Drivetrain;
    public readonly AxisCarController Controller;
    public readonly Node DashNode;

    public HudRig(int width = 1280, int height = 720, bool withDrivetrain = true)
    {
        Screen.Width = width;
        Screen.Height = height;
        Host.World.Renderer = new RenderPipeline(Screen);
        Truck = new Node("Truck");
        Truck.SetActive(false);
        if (withDrivetrain)
        {
            Drivetrain = Truck.AddComponent<Drivetrain>();
            Drivetrain.Enabled = false;
        }
        Controller = Truck.AddComponent<AxisCarController>();
        Controller.Enabled = false;
        DashNode = new Node("DashBoard", Truck);
    }

    public static Texture2D Tex(string name, int w, int h) => new(w, h, Color.White) { Name = name };

    /// <summary>A dashboard with 256 px dials, 16 × 232 needles and 64 × 32 lamps, zero angles −112° and −110°.</summary>
    public DashBoard AddDashBoard()
    {
        var d = DashNode.AddComponent<DashBoard>();
        d.tachoMeter = Tex("tacho", 256, 256);
        d.speedoMeter = Tex("speedo", 256, 256);
        d.tachoMeterNeedle = Tex("tachoNeedle", 16, 232);
        d.speedoMeterNeedle = Tex("speedoNeedle", 16, 232);
        d.tachoMeterNeedleAngle = -112f;
        d.speedoMeterNeedleAngle = -110f;
        d.TCS = Tex("TCS", 64, 32);
        d.ABS = Tex("ABS", 64, 32);
        d.ESP = Tex("ESP", 64, 32);
        return d;
    }

    public void Start() => Truck.SetActive(true);

    /// <summary>Angle, degrees clockwise from up, at which a quad's point 100 px above <paramref name="pivot"/> is drawn.</summary>
    public float DrawnAngle(Matrix4x4 toClip, Vector2 pivot)
    {
        var p = Screen.ToScreen(toClip, pivot);
        var tip = Screen.ToScreen(toClip, pivot - new Vector2(0f, 100f)) - p;
        return MathF.Atan2(tip.X, -tip.Y) * 180f / MathF.PI;
    }

    public void Dispose() => Host.Dispose();
}
