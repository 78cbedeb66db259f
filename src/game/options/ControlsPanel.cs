using Gatebreaker.Game.Audio;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Options;

/// <summary>
/// The controls screen: a table of the bindings from <see cref="ControlsCatalog"/>, one page per part of the game
/// (menus, duel, training ground). It opens over its caller (the options panel), hidden meanwhile, and gives it
/// back on its button or the back key.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    // The table's row slots, top to bottom, one text per column.
    public Text?[] actionTexts = [];
    public Text?[] keyboardTexts = [];
    public Text?[] mouseTexts = [];
    public Text?[] gamepadTexts = [];

    /// <summary>The page buttons, by <see cref="ControlsSection"/>.</summary>
    public Button?[] sectionButtons = [];

    /// <summary>The page on show.</summary>
    public ControlsSection section;

    private GameObject? _returnTo;
    private int _shownFrame = -1;

    public void Open(GameObject? returnTo)
    {
        SoundManager.soundManager?.PlaySound(0);
        _returnTo = returnTo;
        returnTo?.SetActive(false);
        GameObject.SetActive(true);
        ShowSection(section);
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        SoundManager.soundManager?.PlaySound(0);
        GameObject.SetActive(false);
        _returnTo?.SetActive(true);
        _returnTo = null;
    }

    public void SelectSection(ControlsSection s)
    {
        SoundManager.soundManager?.PlaySound(0);
        ShowSection(s);
    }

    /// <summary>Fills the table with the page's rows; slots beyond them stay empty.</summary>
    public void ShowSection(ControlsSection s)
    {
        section = s;
        int i = 0;
        foreach (var row in ControlsCatalog.In(s))
        {
            if (i >= actionTexts.Length) break;
            Set(i++, row.Action, row.Keyboard, row.Mouse, row.Gamepad);
        }
        for (; i < actionTexts.Length; i++) Set(i, "", "", "", "");
        for (int k = 0; k < sectionButtons.Length; k++)
            if (sectionButtons[k] is { } b) b.NormalTint = k == (int)s ? Platform.Rendering.Color.White : new Platform.Rendering.Color(0.58f, 0.56f, 0.54f);
    }

    private void Set(int i, string action, string keyboard, string mouse, string pad)
    {
        if (actionTexts[i] is { } a) a.Value = action;
        if (keyboardTexts[i] is { } k) k.Value = keyboard;
        if (mouseTexts[i] is { } m) m.Value = mouse;
        if (gamepadTexts[i] is { } p) p.Value = pad;
    }

    protected override void OnEnable() => _shownFrame = Time.FrameCount;

    // After every Update, and never in the frame it came up: the back key that opened nothing here closes only this.
    protected override void LateUpdate()
    {
        if (Input.BackKeyDown && Time.FrameCount != _shownFrame) Close();
    }
}
