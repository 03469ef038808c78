using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;

namespace Quillmark.Harrow.Helper;

/// <summary>The lookup facade over the game's text table.</summary>
public class LocalizationHelper : ILocalization
{
    public override string Localize(string key) => Localization.Get(key);

    /// <summary>Makes a helper the facade's service and registers it as the <see cref="ILocalization"/> system.</summary>
    public static void GenerateLocalizationHelper()
    {
        var helper = new LocalizationHelper();
        SetLocalizationInstance(helper);
        SystemRegistry.RegisterSystem<ILocalization>(helper);
    }
}
