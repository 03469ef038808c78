using System.Reflection;
using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The web addresses the windows open: the privacy-policy page and the game's store pages. They are
/// settings of the game; the store values here are the placeholders of the desktop build. The policy
/// ships with the game; a web page for it exists only when the build names one
/// (<c>-p:PrivacyPolicyUrl=https://…</c>).
/// </summary>
public static class GameLinks
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    /// <summary>The policy's web page; empty when the build names none.</summary>
    public static string sPrivacyPolicyUrl { get => S.PrivacyPolicyUrl; set => S.PrivacyPolicyUrl = value; }

    /// <summary>The app's package identifier, from which the store-app link is built.</summary>
    public static string sStorePackageId { get => S.StorePackageId; set => S.StorePackageId = value; }

    /// <summary>The store-app page; the package identifier is appended.</summary>
    public static string sStoreAppUrlPrefix { get => S.StoreAppUrlPrefix; set => S.StoreAppUrlPrefix = value; }

    /// <summary>The store's web page for the game, opened from the development editor.</summary>
    public static string sStoreWebUrl { get => S.StoreWebUrl; set => S.StoreWebUrl = value; }

    public static bool HasPrivacyPolicyPage => sPrivacyPolicyUrl.Length > 0;

    /// <summary>Opens the policy's web page; without one there is nothing to open.</summary>
    public static void OpenPrivacyPolicy()
    {
        if (HasPrivacyPolicyPage)
            UrlOpener.Open(sPrivacyPolicyUrl);
    }

    /// <summary>The policy in the game: the privacy policy window.</summary>
    public static void ShowPrivacyPolicy() => ScreenSystem.ShowWindow(GameWindow.WindowId.PrivacyPolicy, true);

    /// <summary>The rate control: the store app on Android, the store's web page in the editor, nothing elsewhere.</summary>
    public static void OpenStorePage()
    {
        switch (Device.Current.Platform)
        {
            case RuntimePlatform.Android:
                UrlOpener.Open(sStoreAppUrlPrefix + sStorePackageId);
                break;
            case RuntimePlatform.WindowsEditor:
                UrlOpener.Open(sStoreWebUrl);
                break;
        }
    }

    private static string BuildSetting(string name)
    {
        foreach (var attribute in typeof(GameLinks).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == name)
                return attribute.Value ?? "";
        }
        return "";
    }

    private sealed class State
    {
        public string PrivacyPolicyUrl = BuildSetting("PrivacyPolicyUrl");
        public string StorePackageId = "com.quillmark.pegwise";
        public string StoreAppUrlPrefix = "https://store.pegwise.example/apps/details?id=";
        public string StoreWebUrl = "https://pegwise.example/store";
    }
}
