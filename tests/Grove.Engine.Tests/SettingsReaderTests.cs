/*
 * Checks how typed settings are read from and written to a key-value store. A setting carries its
 * key, its default and what it allows, either a number range or a list of words, and the store's
 * Read, TryRead and Write apply those rules to whatever is stored. The cases put missing,
 * wrong-kind and out-of-range values in with plain SetInt and SetString, which know nothing of the
 * rules.
 */
namespace Grove.Engine.Tests;

public sealed class SettingsReaderTests
{
    private static readonly NumberSetting Volume = new("settings.volume", 70, 0, 100);
    private static readonly WordSetting Smoothing = new("settings.smoothing", "fxaa", "fxaa", "msaa", "off");

    /// <summary>
    /// Stores under Volume's key by the runtime type of the argument; null matches neither test and
    /// leaves the store empty, which is the missing case.
    /// </summary>
    private static MemoryStore Holding(object? stored)
    {
        var store = new MemoryStore();
        if (stored is int n) store.SetInt("settings.volume", n);
        if (stored is string w) store.SetString("settings.volume", w);
        return store;
    }

    [Theory]
    [InlineData(null, 70)] // missing
    [InlineData("loud", 70)] // a word where a number belongs counts as missing
    [InlineData("", 70)]
    [InlineData(0, 0)] // a stored 0 is a value, not a missing one
    [InlineData(40, 40)]
    [InlineData(150, 100)] // out of range: brought into it
    [InlineData(-5, 0)]
    public void A_number_reads_as_stored_in_range_and_as_its_default_when_no_number_is_stored(object? stored, int expected)
    {
        Assert.Equal(expected, Holding(stored).Read(Volume));
    }

    [Theory]
    [InlineData(null, "fxaa")]
    [InlineData("msaa", "msaa")]
    [InlineData("blurry", "fxaa")] // a word the setting does not know
    [InlineData("", "fxaa")]
    [InlineData(2, "fxaa")] // a number where a word belongs
    public void A_word_reads_as_stored_only_when_the_setting_knows_it(object? stored, string expected)
    {
        var store = new MemoryStore();
        if (stored is int n) store.SetInt(Smoothing.Key, n);
        if (stored is string w) store.SetString(Smoothing.Key, w);
        Assert.Equal(expected, store.Read(Smoothing));
        // Read alone cannot tell a stored default from a fallback, so TryRead must be true just
        // when a known word is stored, the default word included.
        Assert.Equal(expected != "fxaa" || Equals(stored, "fxaa"), store.TryRead(Smoothing, out _));
    }

    [Fact]
    public void Writes_keep_numbers_in_range_replace_the_wrong_kind_and_say_whether_anything_changed()
    {
        var store = Holding("loud");
        // The key holds the word "loud", so this first write replaces a value of the wrong kind
        // and counts as a change.
        Assert.True(store.Write(Volume, 40));
        Assert.False(store.Write(Volume, 40));
        Assert.True(store.Write(Volume, 400));
        Assert.Equal(100, store.GetInt(Volume.Key));
        // 101 is brought down to 100, which the previous write already stored, so nothing changes;
        // the comparison has to come after the clamp.
        Assert.False(store.Write(Volume, 101));

        store.SetInt(Smoothing.Key, 0);
        Assert.True(store.Write(Smoothing, "off"));
        Assert.False(store.Write(Smoothing, "off"));
        Assert.Equal("off", store.GetString(Smoothing.Key));
        Assert.Throws<ArgumentException>(() => store.Write(Smoothing, "blurry"));
    }

    [Fact]
    public void A_declaration_whose_default_it_could_never_hold_is_refused()
    {
        // 120 lies outside 0 to 100, and below "on" is not among the allowed words, so both
        // constructors must throw before such a setting can be used.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NumberSetting("settings.x", 120, 0, 100));
        Assert.Throws<ArgumentOutOfRangeException>(() => new WordSetting("settings.y", "on", "fxaa", "off"));
    }
}
