/*
 * Gives each instance its own GUID-named directory, so tests running side by side never share
 * files; File only builds a path and creates nothing.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>A fresh folder under the system temp folder, removed on dispose.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "drillborne-engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException during cleanup must not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
