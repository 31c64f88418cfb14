using Haulmark.Engine;

namespace Haulmark.Cli;

/// <summary>Attaches an <c>--input-script</c> file to a world's input.</summary>
internal static class ScriptedInput
{
    /// <summary>
    /// Loads and plays the script; false (after one clear line on stderr) when the file is missing or has
    /// lines that do not parse, so a broken demo or test script never runs half of its inputs.
    /// </summary>
    public static bool Attach(World world, string? path)
    {
        if (path == null) return true;
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"Input script \"{path}\" was not found.");
            return false;
        }
        var script = InputScript.Load(path);
        if (script.Errors.Count > 0)
        {
            Console.Error.WriteLine($"Input script \"{path}\" has {script.Errors.Count} bad line(s); see the log above.");
            return false;
        }
        world.GetInput().PlayScript(script);
        return true;
    }
}
