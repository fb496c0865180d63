namespace Drillborne.Engine;

/// <summary>
/// The engine's log. Game code writes plain information lines and error lines;
/// sinks decide where they go (console, a file in the data folder, a test capture).
/// Implementations scrub secrets (passwords, tokens, keys) before a line leaves the process.
/// </summary>
public interface ILog
{
    void Info(string message);
    void Error(string message);
}
