namespace Drillborne.Desktop.Hosting;

internal static class StartTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("DB_TRACE") == "1";
    private static readonly DateTime Start = System.Diagnostics.Process.GetCurrentProcess().StartTime;
    public static void Mark(string what)
    {
        if (On) Console.Error.WriteLine($"T {(DateTime.Now - Start).TotalMilliseconds:0} {what} [{Environment.CurrentManagedThreadId}]");
    }
}
