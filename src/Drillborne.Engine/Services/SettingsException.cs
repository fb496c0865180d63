namespace Drillborne.Engine;

/// <summary>A settings file that cannot be used at all; the message names the file and, for bad JSON, the position.</summary>
public sealed class SettingsException(string file, string reason) : Exception($"settings file {file}: {reason}")
{
    public string File { get; } = file;
}
