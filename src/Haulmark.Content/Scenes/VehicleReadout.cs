using Haulmark.Engine;
using Haulmark.Vehicles;
using Haulmark.Game;

namespace Haulmark.Content.Scenes;

/// <summary>
/// The proving ground's read-out in the top-left corner: frame rate, speed, engine speed and gear of the vehicle,
/// written into a reused buffer and drawn in the overlay pass.
/// </summary>
internal sealed class VehicleReadout : Component
{
    /// <summary>The vehicle whose drivetrain is read.</summary>
    public Node? vehicle;

    /// <summary>True: read whichever vehicle the level's roster has selected (and name it on a second line).</summary>
    public bool followRoster;

    private Node? _read;

    private readonly char[] _text = new char[96];
    private Drivetrain? _drivetrain;
    private CarDynamics? _car;
    private float _elapsed;
    private int _frames;
    private int _fps;
    private readonly TextStyle _style = new() { FontSize = 20 };

    protected override void Start() => Read(vehicle);

    private void Read(Node? v)
    {
        _read = v;
        _drivetrain = v?.GetComponent<Drivetrain>();
        _car = v?.GetComponent<CarDynamics>();
    }

    protected override void Update()
    {
        if (followRoster)
        {
            vehicle = VehicleController.instance?.selectedCar;
            if (vehicle != _read) Read(vehicle);
        }
        _elapsed += Time.UnscaledDeltaTime;
        _frames++;
        if (_elapsed < 0.5f) return;
        _fps = (int)MathF.Round(_frames / _elapsed);
        _elapsed = 0f;
        _frames = 0;
    }

    protected override void OnOverlay()
    {
        int n = Format(_text, _fps, _car?.velo ?? 0f, _drivetrain);
        Overlay.Label(new Rect(16f, 12f, 420f, 28f), _text.AsSpan(0, n), _style);
        if (followRoster && _read != null)
        {
            var roster = VehicleController.instance;
            int slot = roster != null && roster.selectedCar == _read ? roster.indexOfSelectedCar : -1;
            Overlay.Label(new Rect(16f, 38f, 420f, 28f), TruckNames.Of(slot), _style);
        }
    }

    /// <summary>"FPS 60  87 km/h  3400 rpm  gear 3" into <paramref name="buffer"/>; returns the length.</summary>
    public static int Format(Span<char> buffer, int fps, float speed, Drivetrain? drivetrain)
    {
        int n = 0;
        Append(buffer, ref n, "FPS ");
        n += Int(buffer[n..], fps);
        Append(buffer, ref n, "  ");
        n += Int(buffer[n..], (int)MathF.Round(speed * 3.6f));
        Append(buffer, ref n, " km/h  ");
        n += Int(buffer[n..], drivetrain != null ? (int)MathF.Round(drivetrain.rpm) : 0);
        Append(buffer, ref n, " rpm  gear ");
        if (drivetrain == null) Append(buffer, ref n, "-");
        else
        {
            int g = drivetrain.gear - drivetrain.neutral;
            if (g == 0) Append(buffer, ref n, "N");
            else if (g < 0) { Append(buffer, ref n, "R"); n += Int(buffer[n..], -g); }
            else n += Int(buffer[n..], g);
        }
        return n;
    }

    private static void Append(Span<char> buffer, ref int n, string s)
    {
        s.AsSpan().CopyTo(buffer[n..]);
        n += s.Length;
    }

    private static int Int(Span<char> buffer, int value) => value.TryFormat(buffer, out int written) ? written : 0;
}
