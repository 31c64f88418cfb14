// Interim stand-ins so the scene graph builds before the logging, settings, app and math modules land; deleted when they do.
using System.Numerics;
namespace Haulmark.Engine;
public static class Log
{
    /// <summary>
    /// Called with the level ("info", "warning" or "error"), then the message; while null, Info
    /// text is dropped but the other two still reach stderr.
    /// </summary>
    public static Action<string, string>? Sink;
    public static void Info(string s) { Sink?.Invoke("info", s); }
    public static void Warning(string s) { Sink?.Invoke("warning", s); Console.Error.WriteLine("[warning] " + s); }
    public static void Error(string s) { Sink?.Invoke("error", s); Console.Error.WriteLine("[error] " + s); }
}
public static class MathEx
{
    /// <summary>
    /// Angles are in degrees. The rightmost factor applies first, so a vector turns about Z, then
    /// X, then Y; reordering the product changes the result.
    /// </summary>
    public static Quaternion Euler(Vector3 e) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * MathF.PI / 180) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * MathF.PI / 180) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * MathF.PI / 180);
    public static Vector3 ToEuler(Quaternion q) => Vector3.Zero;
    /// <summary>
    /// Takes degrees (180 becomes π); the axis needs a non-zero length, since it is normalized
    /// here.
    /// </summary>
    public static Quaternion AngleAxis(float d, Vector3 a) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(a), d * MathF.PI / 180);
    public static Quaternion LookRotation(Vector3 f, Vector3 u) => Quaternion.Identity;
}
public static class App { public static bool QuitRequested; }
