using Pegwise.Engine;

/// <summary>
/// The player's general progress in the preferences: coins, current level, stars, wood and screw, which
/// wood and screw styles are unlocked, and the next gallery unlock. Level stars live with the levels.
/// The setters only change memory; <see cref="Save"/> writes everything and flushes.
/// </summary>
public class SaveGame : Component
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public enum EWoodUnlockType
    {
        Bamboo = 0,
        Distressed = 1,
        Painted = 2,
        Oak = 3,
        Plywood = 4,
        Plastic = 5,
    }

    public enum EScrewUnlockType
    {
        Screw_01 = 0,
        Screw_02 = 1,
        Screw_03 = 2,
        Screw_04 = 3,
        Screw_05 = 4,
        Screw_06 = 5,
    }

    public static SaveGame? Instance { get => S.Instance; set => S.Instance = value; }

    public int m_CurrentLevel = 1;
    public int m_CurrentStars;
    public int m_Coins;
    public int m_CurrentWood;
    public int m_CurrentScrew;
    public int m_WoodUnlock_Bamboo;
    public int m_WoodUnlock_Distressed;
    public int m_WoodUnlock_Painted;
    public int m_WoodUnlock_Oak;
    public int m_WoodUnlock_Plywood;
    public int m_WoodUnlock_Plastic;
    public int m_ScrewUnlock_01;
    public int m_ScrewUnlock_02;
    public int m_ScrewUnlock_03;
    public int m_ScrewUnlock_04;
    public int m_ScrewUnlock_05;
    public int m_ScrewUnlock_06;
    public int m_GalleryNextUnlockIndex = -1;
    public static int[] m_WoodUnlockCost = { 100, 200, 350, 500, 750 };
    public static int[] m_ScrewUnlockCost = { 100, 200, 350, 500, 750 };

    protected override void OnEnable()
    {
        Instance = this;
        Load();
    }

    private static SaveGame Self => Instance ?? throw new InvalidOperationException("SaveGame is used before its component was enabled.");

    public static void Load()
    {
        var s = Self;
        var prefs = Preferences.Store;
        s.m_CurrentLevel = prefs.GetInt("CurrentLevel", 1);
        s.m_CurrentStars = prefs.GetInt("CurrentStars", 0);
        s.m_Coins = prefs.GetInt("Coins", 20);
        s.m_CurrentWood = prefs.GetInt("CurrentWood", 0);
        s.m_CurrentScrew = prefs.GetInt("CurrentScrew", 0);
        // The first style of each kind is unlocked from the start.
        foreach (var wood in Enum.GetValues<EWoodUnlockType>())
            s.WoodUnlock(wood) = prefs.GetInt(WoodKey(wood), wood == EWoodUnlockType.Bamboo ? 1 : 0);
        foreach (var screw in Enum.GetValues<EScrewUnlockType>())
            s.ScrewUnlock(screw) = prefs.GetInt(ScrewKey(screw), screw == EScrewUnlockType.Screw_01 ? 1 : 0);
        s.m_GalleryNextUnlockIndex = prefs.GetInt("GalleryNextUnlockIndex", -1);
    }

    public static void Save()
    {
        var s = Self;
        var prefs = Preferences.Store;
        prefs.SetInt("CurrentLevel", s.m_CurrentLevel);
        prefs.SetInt("CurrentStars", s.m_CurrentStars);
        prefs.SetInt("Coins", s.m_Coins);
        prefs.SetInt("CurrentWood", s.m_CurrentWood);
        prefs.SetInt("CurrentScrew", s.m_CurrentScrew);
        foreach (var wood in Enum.GetValues<EWoodUnlockType>())
            prefs.SetInt(WoodKey(wood), s.WoodUnlock(wood));
        foreach (var screw in Enum.GetValues<EScrewUnlockType>())
            prefs.SetInt(ScrewKey(screw), s.ScrewUnlock(screw));
        prefs.SetInt("GalleryNextUnlockIndex", s.m_GalleryNextUnlockIndex);
        prefs.Save();
    }

    public static int GetCurrentCoins() => Self.m_Coins;

    public static void SetCurrentCoins(int iNewCoins) => Self.m_Coins = iNewCoins;

    public static int GetCurrentLevel() => Self.m_CurrentLevel;

    public static void SetCurrentLevel(int iNewLevel) => Self.m_CurrentLevel = iNewLevel;

    public static int GetCurrentStars() => Self.m_CurrentStars;

    public static void SetCurrentStars(int iNewStars) => Self.m_CurrentStars = iNewStars;

    public static int GetCurrentWood() => Self.m_CurrentWood;

    public static void SetCurrentWood(int iNewWood) => Self.m_CurrentWood = iNewWood;

    public static int GetCurrentScrew() => Self.m_CurrentScrew;

    public static void SetCurrentScrew(int iNewScrew) => Self.m_CurrentScrew = iNewScrew;

    public static int GetGalleryNextUnlockIndex() => Self.m_GalleryNextUnlockIndex;

    public static void SetGalleryNextUnlockIndex(int index) => Self.m_GalleryNextUnlockIndex = index;

    /// <summary>True when that style's field is 1; any other stored value reads as locked.</summary>
    public static bool IsWoodUnlocked(EWoodUnlockType unlockType)
    {
        var s = Self;
        return Enum.IsDefined(unlockType) && s.WoodUnlock(unlockType) == 1;
    }

    public static bool IsScrewUnlocked(EScrewUnlockType unlockType)
    {
        var s = Self;
        return Enum.IsDefined(unlockType) && s.ScrewUnlock(unlockType) == 1;
    }

    /// <summary>Unlocks in memory only, without spending coins.</summary>
    public static void UnlockWood(EWoodUnlockType wood)
    {
        var s = Self;
        if (Enum.IsDefined(wood))
            s.WoodUnlock(wood) = 1;
    }

    public static void UnlockScrew(EScrewUnlockType screw)
    {
        var s = Self;
        if (Enum.IsDefined(screw))
            s.ScrewUnlock(screw) = 1;
    }

    private static string WoodKey(EWoodUnlockType wood) => "Wood_" + wood;

    private static string ScrewKey(EScrewUnlockType screw) => screw.ToString();

    /// <summary>The unlock field of a wood style.</summary>
    private ref int WoodUnlock(EWoodUnlockType wood)
    {
        switch (wood)
        {
            case EWoodUnlockType.Bamboo: return ref m_WoodUnlock_Bamboo;
            case EWoodUnlockType.Distressed: return ref m_WoodUnlock_Distressed;
            case EWoodUnlockType.Painted: return ref m_WoodUnlock_Painted;
            case EWoodUnlockType.Oak: return ref m_WoodUnlock_Oak;
            case EWoodUnlockType.Plywood: return ref m_WoodUnlock_Plywood;
            case EWoodUnlockType.Plastic: return ref m_WoodUnlock_Plastic;
            default: throw new ArgumentOutOfRangeException(nameof(wood), wood, "No such wood style.");
        }
    }

    /// <summary>The unlock field of a screw style.</summary>
    private ref int ScrewUnlock(EScrewUnlockType screw)
    {
        switch (screw)
        {
            case EScrewUnlockType.Screw_01: return ref m_ScrewUnlock_01;
            case EScrewUnlockType.Screw_02: return ref m_ScrewUnlock_02;
            case EScrewUnlockType.Screw_03: return ref m_ScrewUnlock_03;
            case EScrewUnlockType.Screw_04: return ref m_ScrewUnlock_04;
            case EScrewUnlockType.Screw_05: return ref m_ScrewUnlock_05;
            case EScrewUnlockType.Screw_06: return ref m_ScrewUnlock_06;
            default: throw new ArgumentOutOfRangeException(nameof(screw), screw, "No such screw style.");
        }
    }

    /// <summary>True when some wood cost is strictly below the current coins; screw costs play no part.</summary>
    public static bool CanAnythingBeUnlocked()
    {
        var coins = Self.m_Coins;
        foreach (var cost in m_WoodUnlockCost)
        {
            if (cost < coins)
                return true;
        }
        return false;
    }

    private sealed class State
    {
        public SaveGame? Instance;
    }
}
