using Drillborne.Desktop.Tests.Support;

namespace Drillborne.Desktop.Tests.Cli;

/// <summary>
/// A copy of the built program in a temporary folder, so that a test can break its content or its settings
/// file without touching the build the other tests run. The program finds both beside itself.
/// </summary>
public sealed class ProgramCopy : IDisposable
{
    private readonly TempFolder _folder = new();

    public ProgramCopy()
    {
        var source = AppContext.BaseDirectory;
        Directory.CreateDirectory(ProgramFolder);
        foreach (var file in Directory.EnumerateFiles(source))
            File.Copy(file, Path.Combine(ProgramFolder, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(source))
        {
            var target = Path.Combine(ProgramFolder, Path.GetFileName(dir));
            // The native libraries are large and never changed by a test: linked, not copied.
            if (Path.GetFileName(dir) == "runtimes") Directory.CreateSymbolicLink(target, dir);
            else CopyTree(dir, target);
        }
    }

    public string ProgramFolder => _folder.File("program");

    /// <summary>A data folder of the copy's own, not made yet.</summary>
    public string DataDir => _folder.File("data");

    /// <summary>A file of the copy, e.g. <c>content/parts.json</c>.</summary>
    public string PathOf(string relative) => Path.Combine(ProgramFolder, relative);

    public DesktopBinary.Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null) =>
        DesktopBinary.Run(args, environment, dllPath: PathOf("drillborne.dll"));

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose() => _folder.Dispose();
}
