namespace Pegwise.Ads;

/// <summary>
/// How the local stand-ins of the ad networks and the consent service behave: their timings and their
/// failure modes. The stand-ins read <see cref="Current"/> afresh at every call, so a test or a command-line
/// flag can change any value at any time. Durations are seconds of unscaled time.
/// </summary>
public sealed class AdStandInSettings
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public static AdStandInSettings Current { get => S.Current; set => S.Current = value; }

    // ---- consent service ------------------------------------------------------------------

    /// <summary>The device is in a region where ads need the player's consent (as in the EEA).</summary>
    public bool ConsentRequiredInRegion { get; set; } = true;

    /// <summary>How long bringing the consent information up to date takes.</summary>
    public float ConsentUpdateSeconds { get; set; } = 0.25f;

    /// <summary>When set, every consent information update fails with this text and changes nothing.</summary>
    public string? ConsentUpdateError { get; set; }

    /// <summary>After the player declines, the consent form is shown again no earlier than this.</summary>
    public float ConsentFormReshowSeconds { get; set; } = 60f;

    // ---- primary network ------------------------------------------------------------------

    /// <summary>The primary network's app id (normally part of the app's build configuration).</summary>
    public string PrimaryAppId { get; set; } = "test-app-primary";

    public float PrimaryInitSeconds { get; set; } = 0.5f;

    public float PrimaryLoadSeconds { get; set; } = 1.5f;

    /// <summary>Share of primary loads that fail, 0 (none) to 1 (every one).</summary>
    public float PrimaryLoadFailureRate { get; set; }

    /// <summary>A loaded primary interstitial can no longer be shown after this long.</summary>
    public float PrimaryAdExpirySeconds { get; set; } = 3600f;

    // ---- secondary network ----------------------------------------------------------------

    public float SecondaryInitSeconds { get; set; } = 0.5f;

    /// <summary>The secondary network's initialisation fails.</summary>
    public bool SecondaryInitFails { get; set; }

    public float SecondaryLoadSeconds { get; set; } = 1.5f;

    /// <summary>Share of secondary loads that fail, 0 (none) to 1 (every one).</summary>
    public float SecondaryLoadFailureRate { get; set; }

    /// <summary>Every secondary show fails without putting anything on screen (the loaded ad is used up).</summary>
    public bool SecondaryShowFails { get; set; }

    /// <summary>A secondary ad closed after at least this long counts as watched to the end, earlier as skipped.</summary>
    public float SecondaryVideoSeconds { get; set; } = 5f;

    // ---- the advertisement on screen --------------------------------------------------------

    /// <summary>The close control of a shown interstitial appears after this long.</summary>
    public float CloseDelaySeconds { get; set; } = 3f;

    /// <summary>True for a share of 1 or more, false for 0 or less; draws a random number only in between.</summary>
    internal static bool Roll(float share) =>
        share >= 1f || (share > 0f && Pegwise.Engine.Contracts.Random.Value < share);

    private sealed class State
    {
        public AdStandInSettings Current = new();
    }
}
