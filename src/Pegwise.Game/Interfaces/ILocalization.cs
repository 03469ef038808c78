namespace Quillmark.Harrow.Interfaces;

/// <summary>A lookup facade for code that knows only this library: <see cref="Get"/> asks the service in use.</summary>
public abstract class ILocalization
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    /// <summary>The lookup service in use; null until one is set.</summary>
    public static ILocalization? Instance { get => S.Instance; set => S.Instance = value; }

    public abstract string Localize(string key);

    public static void SetLocalizationInstance(ILocalization? instance) => Instance = instance;

    /// <summary>The text of <paramref name="key"/>, or the key itself while no service is set.</summary>
    public static string Get(string key) => Instance == null ? key : Instance.Localize(key);

    private sealed class State
    {
        public ILocalization? Instance;
    }
}
