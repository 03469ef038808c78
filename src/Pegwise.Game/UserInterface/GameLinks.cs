using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The web addresses the windows open: the privacy-policy page and the game's store pages. They are
/// settings of the game; the values here are the placeholders of the desktop build.
/// </summary>
public static class GameLinks
{
    public static string sPrivacyPolicyUrl = "https://pegwise.example/privacy";

    /// <summary>The app's package identifier, from which the store-app link is built.</summary>
    public static string sStorePackageId = "com.quillmark.pegwise";

    /// <summary>The store-app page; the package identifier is appended.</summary>
    public static string sStoreAppUrlPrefix = "https://store.pegwise.example/apps/details?id=";

    /// <summary>The store's web page for the game, opened from the development editor.</summary>
    public static string sStoreWebUrl = "https://pegwise.example/store";

    public static void OpenPrivacyPolicy() => UrlOpener.Open(sPrivacyPolicyUrl);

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
}
