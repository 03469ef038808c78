using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Every key and gamepad button of the game, opened with F1 or the "?" of the settings. It lists the
/// gamepad's buttons while a gamepad was the last input, and the keys otherwise.
/// </summary>
public class Window_Help : GameWindow
{
    /// <summary>The rows of the keys and of the gamepad; wired in the layout.</summary>
    public GameObject? m_KeyRows;
    public GameObject? m_PadRows;

    public override void Open()
    {
        base.Open();
        ShowRows();
    }

    protected override void Update() => ShowRows();

    private void ShowRows()
    {
        var pad = Input.LastDevice == InputDevice.Gamepad;
        if (m_PadRows.Alive() is { } padRows && padRows.ActiveSelf != pad)
            padRows.SetActive(pad);
        if (m_KeyRows.Alive() is { } keyRows && keyRows.ActiveSelf == pad)
            keyRows.SetActive(!pad);
    }

    public void CloseWindow() => Close();
}
