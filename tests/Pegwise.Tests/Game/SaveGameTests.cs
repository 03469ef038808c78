/*
 * Checks the static SaveGame state: its starting values, its round trip through Prefs and its
 * unlock rules. Creating a SaveGame component fills the static values from Prefs; setters and
 * unlocks then change memory only, until Save writes all keys and flushes. Each test therefore
 * creates the component before using the static methods.
 */
using static SaveGame;

namespace Pegwise.Tests.Game;

public sealed class SaveGameTests : GameTestBase
{
    /// <summary>
    /// The exact order in which Save must write its keys; the journal is compared with it entry by
    /// entry.
    /// </summary>
    private static readonly string[] SAVE_ORDER =
    {
        "CurrentLevel", "CurrentStars", "Coins", "CurrentWood", "CurrentScrew",
        "Wood_Bamboo", "Wood_Distressed", "Wood_Painted", "Wood_Oak", "Wood_Plywood", "Wood_Plastic",
        "Screw_01", "Screw_02", "Screw_03", "Screw_04", "Screw_05", "Screw_06", "GalleryNextUnlockIndex",
    };

    [Fact]
    public void Fresh_preferences_give_the_starting_values_and_the_first_styles()
    {
        var save = Create<SaveGame>("SaveGame");

        Assert.Same(save, Instance);
        Assert.Equal(20, GetCurrentCoins());
        Assert.Equal(1, GetCurrentLevel());
        Assert.Equal(0, GetCurrentStars());
        Assert.Equal(-1, GetGalleryNextUnlockIndex());
        Assert.Equal([true, false, false, false, false, false], Enum.GetValues<EWoodUnlockType>().Select(IsWoodUnlocked));
        Assert.Equal([true, false, false, false, false, false], Enum.GetValues<EScrewUnlockType>().Select(IsScrewUnlocked));
        // A value past the listed styles gives false instead of an exception.
        Assert.False(IsWoodUnlocked((EWoodUnlockType)6));
        // Loading defaults must only read: nothing is stored until Save is called.
        Assert.Empty(Prefs.Values);
    }

    [Fact]
    public void Save_writes_every_key_in_order_and_flushes_and_load_restores_it()
    {
        var save = Create<SaveGame>("SaveGame");
        SetCurrentCoins(77);
        SetCurrentLevel(5);
        SetCurrentStars(12);
        SetCurrentWood(3);
        SetCurrentScrew(4);
        SetGalleryNextUnlockIndex(2);
        UnlockWood(EWoodUnlockType.Plastic);
        UnlockScrew(EScrewUnlockType.Screw_06);

        Save();

        // The journal holds a single pass over the keys and one flush, so a setter that wrote to
        // Prefs itself would fail here.
        Assert.Equal(SAVE_ORDER.Append(RecordingPreferences.SAVE), Prefs.Journal);

        // Resets the game loop but not Prefs, so the new component has to load what was saved.
        GameLoopReset();
        Create<SaveGame>("SaveGame");
        Assert.NotSame(save, Instance);
        Assert.Equal((77, 5, 12, 3, 4, 2), (GetCurrentCoins(), GetCurrentLevel(), GetCurrentStars(), GetCurrentWood(), GetCurrentScrew(), GetGalleryNextUnlockIndex()));
        Assert.True(IsWoodUnlocked(EWoodUnlockType.Plastic));
        Assert.True(IsScrewUnlocked(EScrewUnlockType.Screw_06));
        Assert.False(IsWoodUnlocked(EWoodUnlockType.Oak));
    }

    [Fact]
    public void Only_a_stored_1_unlocks_and_an_unsaved_unlock_is_forgotten()
    {
        Prefs.SetInt("Wood_Oak", 2);
        // A stored 0 overrides the default that opens the first screw style on fresh preferences.
        Prefs.SetInt("Screw_01", 0);
        Create<SaveGame>("SaveGame");
        Assert.False(IsWoodUnlocked(EWoodUnlockType.Oak));
        Assert.False(IsScrewUnlocked(EScrewUnlockType.Screw_01));

        UnlockWood(EWoodUnlockType.Painted);
        Assert.True(IsWoodUnlocked(EWoodUnlockType.Painted));
        // Loading reads Prefs again, and the unlock was never written there, so it is gone.
        Load();
        Assert.False(IsWoodUnlocked(EWoodUnlockType.Painted));
    }

    /// <summary>
    /// The boundary lies between 100 and 101: the cheapest wood that counts here costs 100, and
    /// having exactly that many coins is not enough.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    [InlineData(0, false)]
    public void Something_can_be_unlocked_only_when_a_wood_cost_is_strictly_below_the_coins(int coins, bool expected)
    {
        Create<SaveGame>("SaveGame");
        SetCurrentCoins(coins);
        Assert.Equal(expected, CanAnythingBeUnlocked());
    }

    private static void GameLoopReset() => Pegwise.Engine.Scene.GameLoop.Reset();
}
