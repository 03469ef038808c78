namespace Quillmark.Harrow.Interfaces;

/// <summary>Answers the named event "LanguageChanged": re-read every text shown.</summary>
public interface ILanguageChangedReceiver
{
    void LanguageChanged();
}
