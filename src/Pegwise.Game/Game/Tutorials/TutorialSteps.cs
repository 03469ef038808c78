using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;

/// <summary>Making and replacing the fingers of the tutorials' step machines.</summary>
internal static class TutorialSteps
{
    /// <summary>The finger pointing at the end button, shown once every pin is in.</summary>
    public static readonly Vector3 END_BUTTON_POS = new(-237f, 380f, 0f);
    public const float END_BUTTON_ROTATION = -22.5f;

    /// <summary>Creates a tap finger under <paramref name="parent"/>, configures it and plays it.</summary>
    public static TutorialTapFinger? Tap(Layout? prefab, GameObject parent, Vector3 position, bool bDoubleTap, float? zRot = null)
    {
        var finger = prefab?.Instantiate(parent)?.GetComponent<TutorialTapFinger>();
        if (finger is null)
        {
            Log.Error("[Tutorial] The tap finger layout is missing.");
            return null;
        }
        finger.m_Position = position with { Z = 0f };
        finger.m_DoubleTap = bDoubleTap;
        if (zRot is { } rot)
            finger.SetRotation(rot);
        finger.Play();
        return finger;
    }

    public static TutorialSwipeFinger? Swipe(Layout? prefab, GameObject parent, Vector3 from, Vector3 to, float zRot)
    {
        var finger = prefab?.Instantiate(parent)?.GetComponent<TutorialSwipeFinger>();
        if (finger is null)
        {
            Log.Error("[Tutorial] The swipe finger layout is missing.");
            return null;
        }
        finger.SetMovementVector(from, to);
        finger.SetRotation(zRot);
        finger.Play();
        return finger;
    }
}
