using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Platform;

/// <summary>Shows the hand over whatever the pointer can press or drag, and the arrow elsewhere.</summary>
internal sealed class PointerCursor
{
    private bool _hand;

    public void Update()
    {
        var hand = Input.LastDevice == InputDevice.Pointer && EventCamera.PointerWantsHand;
        if (hand == _hand)
            return;
        _hand = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }
}
