/*
 * Binds event-name strings to delegates that call one method on one receiver interface, so a
 * sender needs only the string. RegisterAll hands the pairs to the engine's MessageTable, and this
 * class gives no name a handler before it has run. The flag that makes repeated calls return early
 * lives in a ContextSlot, not in a plain static field.
 */
using Pegwise.Engine;

namespace Quillmark.Harrow.Interfaces;

/// <summary>The named user-interface events of the game and the receiver interface that answers each.</summary>
public static class UIEventRoutes
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public const string CALCULATE_BLOCK_MOVEMENT_LIMITS = "CalculateBlockMovementLimits";
    public const string UPDATE_PIN_MOVEMENT_STATUS = "UpdatePinMovementStatus";
    public const string UPDATE_SLIDER_MOVEMENT_CAPABILITIES = "UpdateSliderMovementCapabilities";
    public const string LANGUAGE_CHANGED = "LanguageChanged";
    public const string ON_ORIENTATION_CHANGED = "OnOrientationChanged";

    /// <summary>Registers every event name in the engine's message table. Safe to call more than once.</summary>
    public static void RegisterAll()
    {
        if (S.Registered)
            return;
        S.Registered = true;
        // The lambda does the binding, so renaming an interface method leaves its event string as
        // it is; the second argument is ignored.
        MessageTable.Register<IBlock>(CALCULATE_BLOCK_MOVEMENT_LIMITS, static (receiver, _) => receiver.CalculateBlockMovementLimits());
        MessageTable.Register<IPin>(UPDATE_PIN_MOVEMENT_STATUS, static (receiver, _) => receiver.UpdatePinMovementStatus());
        MessageTable.Register<ISlider>(UPDATE_SLIDER_MOVEMENT_CAPABILITIES, static (receiver, _) => receiver.UpdateSliderMovementCapabilities());
        MessageTable.Register<ILanguageChangedReceiver>(LANGUAGE_CHANGED, static (receiver, _) => receiver.LanguageChanged());
        MessageTable.Register<IOrientationChangedReceiver>(ON_ORIENTATION_CHANGED, static (receiver, _) => receiver.OnOrientationChanged());
    }

    private sealed class State
    {
        public bool Registered;
    }
}
