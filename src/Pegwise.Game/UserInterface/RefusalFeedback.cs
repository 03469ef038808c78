using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The board's short answer to a refused action: the refused piece shakes a little from side to side, and
/// the piece that refuses it flashes red (or, for the pins still out at the end button, blinks). Each
/// effect runs on the object it animates, restarts when asked again, and puts the object back as it found it.
/// </summary>
public class RefusalFeedback : Component
{
    public const float SHAKE_SECONDS = 0.36f;
    public const float SHAKE_AMPLITUDE = 12f;
    public const float SHAKE_FREQUENCY = 5f;
    public const float FLASH_SECONDS = 0.6f;
    public const float BLINK_SECONDS = 0.3f;

    /// <summary>What a flashed sprite's colour is multiplied with at the height of the flash.</summary>
    public static readonly Color4 FLASH_TINT = new(1f, 0.28f, 0.22f, 1f);

    /// <summary>The blink of a pin that still waits to be pushed in: it fades and comes back, nothing alarming.</summary>
    public static readonly Color4 BLINK_TINT = new(1f, 1f, 1f, 0.2f);

    private float m_ShakeLeft;

    /// <summary>The sideways offset the shake has added; it moves the object by differences, so a move made meanwhile by others stands.</summary>
    private float m_ShakeOffset;

    /// <summary>Where the object stood when the shake began: it ends there exactly unless something else moved it.</summary>
    private Vector3 m_ShakeHome;

    private float m_FlashLeft;
    private float m_FlashLength;
    private int m_FlashCount;
    private Color4 m_FlashTint;
    private readonly List<(Sprite Sprite, Color4 Color)> m_Flashed = new();

    public bool IsShaking => m_ShakeLeft > 0f;

    public bool IsFlashing => m_FlashLeft > 0f;

    /// <summary>Shakes <paramref name="target"/> sideways about where it stands now.</summary>
    public static void Shake(GameObject? target)
    {
        if (target.Alive() is not { } go)
            return;
        var feedback = Of(go);
        if (!feedback.IsShaking)
            feedback.m_ShakeHome = go.LocalPosition;
        feedback.m_ShakeLeft = SHAKE_SECONDS;
    }

    /// <summary>Tints every sprite of <paramref name="target"/> red and back.</summary>
    public static void Flash(GameObject? target) => Start(target, FLASH_TINT, 1, FLASH_SECONDS);

    /// <summary>Blinks every sprite of <paramref name="target"/> <paramref name="iTimes"/> times.</summary>
    public static void Blink(GameObject? target, int iTimes) => Start(target, BLINK_TINT, iTimes, BLINK_SECONDS);

    private static void Start(GameObject? target, Color4 tint, int count, float seconds)
    {
        if (target.Alive() is not { } go)
            return;
        var feedback = Of(go);
        feedback.RestoreColors();
        foreach (var sprite in go.GetComponentsInChildren<Sprite>(false))
            feedback.m_Flashed.Add((sprite, sprite.Color));
        feedback.m_FlashTint = tint;
        feedback.m_FlashCount = count;
        feedback.m_FlashLength = seconds;
        feedback.m_FlashLeft = seconds * count;
    }

    private static RefusalFeedback Of(GameObject go) => go.GetComponent<RefusalFeedback>() ?? go.AddComponent<RefusalFeedback>();

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (m_ShakeLeft > 0f)
        {
            m_ShakeLeft = Math.Max(0f, m_ShakeLeft - dt);
            var t = SHAKE_SECONDS - m_ShakeLeft;
            var fade = m_ShakeLeft / SHAKE_SECONDS;
            var offset = m_ShakeLeft > 0f ? MathF.Sin(t * SHAKE_FREQUENCY * MathF.Tau) * SHAKE_AMPLITUDE * fade : 0f;
            MoveShakeTo(offset);
        }
        if (m_FlashLeft > 0f)
        {
            m_FlashLeft = Math.Max(0f, m_FlashLeft - dt);
            if (m_FlashLeft <= 0f)
            {
                RestoreColors();
                return;
            }
            // Each flash rises and falls once: sin² over its length.
            var phase = (m_FlashLength * m_FlashCount - m_FlashLeft) % m_FlashLength / m_FlashLength;
            var strength = MathF.Pow(MathF.Sin(phase * MathF.PI), 2f);
            foreach (var (sprite, color) in m_Flashed)
            {
                if (sprite.Alive() is { } s)
                    s.Color = Color4.Lerp(color, color * m_FlashTint, strength);
            }
        }
    }

    protected override void OnDisable()
    {
        if (m_ShakeLeft > 0f)
            MoveShakeTo(0f);
        m_ShakeLeft = 0f;
        m_FlashLeft = 0f;
        RestoreColors();
    }

    private void MoveShakeTo(float offset)
    {
        var position = GameObject.LocalPosition + new Vector3(offset - m_ShakeOffset, 0f, 0f);
        if (offset == 0f && Vector3.DistanceSquared(position, m_ShakeHome) < 1e-4f)
            position = m_ShakeHome; // no rounding left over from the sum of small steps
        GameObject.LocalPosition = position;
        m_ShakeOffset = offset;
    }

    private void RestoreColors()
    {
        foreach (var (sprite, color) in m_Flashed)
        {
            if (sprite.Alive() is { } s)
                s.Color = color;
        }
        m_Flashed.Clear();
    }
}
