/*
 * Builds the loading cover on a panel at depth 900, above the screens and ordinary windows but
 * below the black overlay, and gives the LoadingOverlay component that panel.
 */
using System.Numerics;
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>"UserInterface/LoadingOverlay": a dark cover that takes every touch, a turning gear and the word "Loading".</summary>
internal static class LoadingOverlayLayout
{
    public const string PATH = ScreenSystem.LOADING_OVERLAY_LAYOUT;

    public static GameObject Build()
    {
        var root = Node(null, "LoadingOverlay");
        var panel = root.AddComponent<Panel>();
        panel.Depth = LOADING_OVERLAY_DEPTH;
        var overlay = root.AddComponent<LoadingOverlay>();
        overlay.m_Panel = panel;

        AddSprite(root, "Cover", "", FULL_SCREEN, FULL_SCREEN, 0f, 0f, 0, new Color4(0.08f, 0.04f, 0.02f, 0.85f))
            .GameObject.AddComponent<TouchArea>();
        var gear = AddSprite(root, "Gear", "icon_settings", 160f, 160f, 0f, 80f, 1);
        var spin = gear.GameObject.AddComponent<TweenRotation>();
        spin.From = Vector3.Zero;
        // A full turn ends at the angle it began with, so the loop restarts without a visible
        // jump.
        spin.To = new Vector3(0f, 0f, -360f);
        spin.Duration = 2f;
        spin.Style = TweenStyle.Loop;
        // Enabled here in the layout, so the gear turns without other code having to play the
        // tween.
        spin.Enabled = true;
        AddLabel(root, "Caption", "Loading", 800f, 90f, 0f, -60f, CAPTION_SIZE, CREAM, 1);
        return root;
    }
}
