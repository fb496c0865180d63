using Drillborne.Engine;

namespace Drillborne.Engine.Tests;

public sealed class MemoryPreferenceStoreTests : PreferenceStoreContract
{
    protected override IPreferenceStore Open() => new MemoryPreferenceStore();

    /// <summary>Nothing persists, so "reopening" keeps the live store: the checks simply run twice.</summary>
    protected override IPreferenceStore Reopen(IPreferenceStore store) => store;
}
