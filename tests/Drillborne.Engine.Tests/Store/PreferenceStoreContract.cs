/*
 * Holds the tests that a preference store must pass whatever it keeps its data in; a derived class
 * supplies Open and Reopen and inherits the tests. Most tests write through the lazily opened
 * Store and then hand their assertions to CheckLiveAndReopened, which runs them, swaps the store
 * for the reopened one and runs them again. The nested Samples class gives the type tests fixed
 * values together with the text that Entries should list for them.
 */
using Drillborne.Engine;

namespace Drillborne.Engine.Tests;

/// <summary>
/// Behaviour every <see cref="IPreferenceStore"/> shares. Each check runs on the store as written
/// and again after <see cref="Reopen"/>, which for a persistent store means reading it back from disk.
/// </summary>
public abstract class PreferenceStoreContract : IDisposable
{
    /// <summary>
    /// The store this instance must dispose. It stays null until Store is first used and is
    /// replaced when the store is reopened.
    /// </summary>
    private IPreferenceStore? _store;

    /// <summary>Opens the store under test, empty at the first call of a test.</summary>
    protected abstract IPreferenceStore Open();

    /// <summary>Returns the same preferences as a store reloaded from wherever they persist.</summary>
    protected abstract IPreferenceStore Reopen(IPreferenceStore store);

    /// <summary>
    /// Opening on first use lets a test that calls Open itself avoid having a second store open at
    /// the same time.
    /// </summary>
    protected IPreferenceStore Store => _store ??= Open();

    public virtual void Dispose()
    {
        // Null when the test never touched Store.
        _store?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs <paramref name="check"/> on the live store, then on the reopened one.</summary>
    protected void CheckLiveAndReopened(Action<IPreferenceStore> check)
    {
        check(Store);
        // Reopen takes over the old store and may dispose it, so the field must hold the returned
        // one before the second check. If Reopen throws, the old store stays in the field and may
        // be disposed again, which the contract requires to be harmless.
        _store = Reopen(Store);
        check(Store);
    }

    [Fact]
    public void AbsentKeyReadsAsZeroOfEachType()
    {
        // One real entry keeps the store from being empty, and the listing below shows that
        // reading an absent key does not create it.
        Store.SetInt("present", 1);

        CheckLiveAndReopened(store =>
        {
            Assert.Equal(0, store.GetInt("absent"));
            // Comparing bits tells 0 from -0, which compare equal as floats.
            Assert.Equal(0, BitConverter.SingleToInt32Bits(store.GetFloat("absent")));
            Assert.Equal("", store.GetString("absent"));
            Assert.False(store.HasKey("absent"));
            Assert.Equal([new PrefEntry("present", PrefType.Int, "1")], store.Entries());
        });
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    [InlineData(123456789, "123456789")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void IntRoundTrips(int value, string listed)
    {
        Store.SetInt("n", value);

        CheckLiveAndReopened(store =>
        {
            Assert.Equal(value, store.GetInt("n"));
            Assert.True(store.HasKey("n"));
            Assert.Equal([new PrefEntry("n", PrefType.Int, listed)], store.Entries());
        });
    }

    /// <summary>Floats are given as bit patterns so -0 and NaN payloads are checked exactly.</summary>
    [Theory]
    [InlineData(0x3F000000, "0.5")]
    [InlineData(0x40400000, "3")]
    [InlineData(0x3DCCCCCD, "0.1")]
    [InlineData(unchecked((int)0xBF800000), "-1")]
    [InlineData(0x3FFFFFFF, "1.9999999")]
    [InlineData(0x00000000, "0")]
    [InlineData(unchecked((int)0x80000000), "-0")]
    [InlineData(0x00000001, "1E-45")]
    [InlineData(0x7F7FFFFF, "3.4028235E+38")]
    [InlineData(0x7F800000, "Infinity")]
    [InlineData(unchecked((int)0xFF800000), "-Infinity")]
    [InlineData(unchecked((int)0xFFC00000), "NaN")]
    [InlineData(0x7FC12345, "NaN")]
    public void FloatRoundTripsBitForBit(int bits, string listed)
    {
        // The last two rows list the same text, "NaN", yet have different bits, so a store that
        // kept floats as text would fail the second one.
        Store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));

        CheckLiveAndReopened(store =>
        {
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(store.GetFloat("f")));
            Assert.Equal([new PrefEntry("f", PrefType.Float, listed)], store.Entries());
        });
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("'; DROP TABLE prefs; --")]
    [InlineData("quotes \" ' and \\ backslash $key ?1 :value")]
    [InlineData("line\nbreak\r\n\ttab")]
    [InlineData("ключ 鍵 straße 🚜")]
    [InlineData("nul\0inside")]
    public void StringRoundTrips(string value)
    {
        Store.SetString("s", value);

        CheckLiveAndReopened(store =>
        {
            Assert.Equal(value, store.GetString("s"));
            Assert.Equal([new PrefEntry("s", PrefType.String, value)], store.Entries());
        });
    }

    [Fact]
    public void NullStringIsStoredAsEmpty()
    {
        Store.SetString("s", "before");
        // Null overwrites the earlier text: the key must remain, holding an empty string, rather
        // than keep "before" or be removed.
        Store.SetString("s", null!);

        CheckLiveAndReopened(store =>
        {
            Assert.True(store.HasKey("s"));
            Assert.Equal("", store.GetString("s"));
            Assert.Equal([new PrefEntry("s", PrefType.String, "")], store.Entries());
        });
    }

    [Theory]
    [InlineData(PrefType.Int)]
    [InlineData(PrefType.Float)]
    [InlineData(PrefType.String)]
    public void ReadingAsAnotherTypeGivesThatTypesZero(PrefType written)
    {
        // For an Int the sample is 42, so GetInt gives 42 while GetFloat gives 0 and GetString
        // gives an empty string. No conversion between types is expected.
        Samples.Write(Store, "key", written, Samples.First);

        CheckLiveAndReopened(store =>
        {
            Assert.Equal(written == PrefType.Int ? 42 : 0, store.GetInt("key"));
            Assert.Equal(written == PrefType.Float ? 2.5f : 0f, store.GetFloat("key"));
            Assert.Equal(written == PrefType.String ? "text" : "", store.GetString("key"));
            Assert.True(store.HasKey("key"));
        });
    }

    public static TheoryData<PrefType, PrefType> TypePairs()
    {
        var pairs = new TheoryData<PrefType, PrefType>();
        // Takes every ordered pair, including a type with itself, so overwriting within one type
        // is covered as well.
        foreach (var first in Enum.GetValues<PrefType>())
        foreach (var second in Enum.GetValues<PrefType>())
            pairs.Add(first, second);
        return pairs;
    }

    [Theory]
    [MemberData(nameof(TypePairs))]
    public void OverwriteReplacesValueAndType(PrefType first, PrefType second)
    {
        Samples.Write(Store, "key", first, Samples.First);
        Samples.Write(Store, "key", second, Samples.Second);

        CheckLiveAndReopened(store =>
        {
            Assert.Equal([new PrefEntry("key", second, Samples.Listed(second, Samples.Second))], store.Entries());
            // Reading as the old type must give its zero and not the replaced value. With Int then
            // String, the listing shows "other" and the read as Int gives "0".
            if (first != second)
                Assert.Equal(Samples.Listed(first, Samples.Zero), Samples.Read(store, "key", first));
        });
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        // The words with ß and Ä catch case folding beyond ASCII as well as plain ASCII folding.
        // Values start at 1, so a lost key, which reads as 0, cannot pass.
        string[] keys = ["volume", "Volume", "VOLUME", "straße", "STRASSE", "Ärger", "ärger"];
        for (var i = 0; i < keys.Length; i++)
            Store.SetInt(keys[i], i + 1);

        CheckLiveAndReopened(store =>
        {
            for (var i = 0; i < keys.Length; i++)
                Assert.Equal(i + 1, store.GetInt(keys[i]));
            // These spellings were not written, so a match would mean that lookup ignores case.
            Assert.False(store.HasKey("vOLUME"));
            Assert.False(store.HasKey("ÄRGER"));
            Assert.Equal(keys.Length, store.Entries().Count);
        });
    }

    [Fact]
    public void EntriesAreSortedOrdinallyWithInvariantValues()
    {
        // Written out of order on purpose. Ordinal order compares character codes, so "10" comes
        // before "9", "B" before "_", "_" before "a", and "ä" after "b"; a culture-aware sort
        // would place some of these differently. The empty string is a valid key and sorts first.
        Store.SetString("b", "x y");
        Store.SetFloat("ä", 0.5f);
        Store.SetInt("B", -42);
        Store.SetFloat("_", 3f);
        Store.SetInt("a", 7);
        Store.SetString("10", "ten");
        Store.SetFloat("9", -1.25e-7f);
        Store.SetInt("", 0);

        CheckLiveAndReopened(store => Assert.Equal(
            [
                new PrefEntry("", PrefType.Int, "0"),
                new PrefEntry("10", PrefType.String, "ten"),
                new PrefEntry("9", PrefType.Float, "-1.25E-07"),
                new PrefEntry("B", PrefType.Int, "-42"),
                new PrefEntry("_", PrefType.Float, "3"),
                new PrefEntry("a", PrefType.Int, "7"),
                new PrefEntry("b", PrefType.String, "x y"),
                new PrefEntry("ä", PrefType.Float, "0.5"),
            ],
            store.Entries()));
    }

    [Fact]
    public void NullKeyIsRejected()
    {
        Assert.Throws<ArgumentNullException>(() => Store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => Store.GetFloat(null!));
        Assert.Throws<ArgumentNullException>(() => Store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => Store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => Store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => Store.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => Store.SetString(null!, "x"));
        // The refused writes must not have left an entry behind.
        Assert.Empty(Store.Entries());
    }

    [Fact]
    public void DisposingTwiceIsHarmlessAndUseAfterwardsIsRefused()
    {
        // Uses Open directly so that this test owns the store and the shared one stays unopened.
        var store = Open();
        store.SetInt("n", 1);
        store.Dispose();
        store.Dispose();

        // Reads, writes and listing must all throw after disposal rather than answer from leftover
        // state.
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("n"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("n", 2));
        Assert.Throws<ObjectDisposedException>(() => store.Entries());
    }

    /// <summary>Distinct non-zero values per type, so an overwrite is told apart from the value it replaced.</summary>
    protected static class Samples
    {
        /// <summary>
        /// Not meant for writing: it selects the listed text of a type's zero, "0" or an empty
        /// string.
        /// </summary>
        public const int Zero = 0;
        public const int First = 1;
        public const int Second = 2;

        public static void Write(IPreferenceStore store, string key, PrefType type, int sample)
        {
            switch (type)
            {
                // Anything other than First writes the second value, so passing Zero here would
                // store 7 and not 0. The float samples are exact in binary, so they list without
                // rounding.
                case PrefType.Int: store.SetInt(key, sample == First ? 42 : 7); break;
                case PrefType.Float: store.SetFloat(key, sample == First ? 2.5f : -0.25f); break;
                default: store.SetString(key, sample == First ? "text" : "other"); break;
            }
        }

        /// <summary>
        /// The arms are tried in order: the String arm with a discard must stand before the final
        /// one, or the zero of a string would be listed as "0".
        /// </summary>
        public static string Listed(PrefType type, int sample) => (type, sample) switch
        {
            (PrefType.Int, First) => "42",
            (PrefType.Int, Second) => "7",
            (PrefType.Float, First) => "2.5",
            (PrefType.Float, Second) => "-0.25",
            (PrefType.String, First) => "text",
            (PrefType.String, Second) => "other",
            (PrefType.String, _) => "",
            _ => "0",
        };

        /// <summary>
        /// Renders a value in the same form as Listed so the two can be compared as text. The
        /// invariant culture keeps -0.25 from becoming "-0,25" on some machines.
        /// </summary>
        public static string Read(IPreferenceStore store, string key, PrefType type) => type switch
        {
            PrefType.Int => store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
            PrefType.Float => store.GetFloat(key).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => store.GetString(key),
        };
    }
}
