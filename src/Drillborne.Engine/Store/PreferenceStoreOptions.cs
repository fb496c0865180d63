using Microsoft.Data.Sqlite;

namespace Drillborne.Engine;

/// <summary>How a <see cref="SqlitePreferenceStore"/> keeps time and how long it gathers writes.</summary>
public sealed record PreferenceStoreOptions
{
    /// <summary>The real-time clock and timers the store commits by.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// How long after the first write of a transaction it is committed. Kept at half the promised
    /// 100 ms so that a late timer or a slow commit still lands inside the promise.
    /// </summary>
    public TimeSpan CommitWindow { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Runs on the store's connection once it is open for writing. Tests use it to make the disk fail
    /// (a page quota makes SQLite answer exactly as a full disk does).
    /// </summary>
    internal Action<SqliteConnection>? OnOpened { get; init; }
}
