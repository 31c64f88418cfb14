namespace Haulmark;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("haulmark 0.1.0");
        return 0;
    }
}
