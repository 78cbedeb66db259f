using Gatebreaker.Game.Audio;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Options;

/// <summary>
/// The controls screen: a table of the bindings from <see cref="ControlsCatalog"/> as the player rebound them, one page
/// per part of the game (menus, duel, training ground). It opens over its caller (the options panel), hidden meanwhile,
/// and gives it back on its button or the back key.
/// <para>Rebinding: a line's keyboard-and-mouse cells or its gamepad cell start a capture; the next key or mouse
/// button (or pad button) pressed becomes that device's input of the line, one press per binding of a line that has
/// several (its parts are named in the prompt). Esc cancels, and so does waiting <see cref="CaptureSeconds"/>.
/// Lines that share an input on one page are shown in red with the shared input named below the table; the reset
/// button puts every control back to its defaults. Changes go through the options, so they are in force and saved at
/// once. The column and the hint of the device used last are lit.</para>
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    /// <summary>Real seconds a capture waits for a press.</summary>
    public const float CaptureSeconds = 10f;

    // The table's row slots, top to bottom, one text per column, and the two rebinding buttons of each.
    public Text?[] actionTexts = [];
    public Text?[] keyboardTexts = [];
    public Text?[] mouseTexts = [];
    public Text?[] gamepadTexts = [];
    public Button?[] keysButtons = [];
    public Button?[] padButtons = [];

    /// <summary>The column heads: action, keyboard, mouse, gamepad.</summary>
    public Text?[] headTexts = [];

    /// <summary>The page buttons, by <see cref="ControlsSection"/>.</summary>
    public Button?[] sectionButtons = [];

    public Button? resetButton;
    public Button? backButton;
    public Text? conflictText;
    public Text? hintText;

    /// <summary>Shown while a capture waits, over the table (it catches the pointer, so a click is captured, not pressed).</summary>
    public GameObject? capturePanel;
    public Text? captureText;

    /// <summary>The page on show.</summary>
    public ControlsSection section;

    /// <summary>The engine's options (the scene builder sets them); without them, rebindings hold for this run only.</summary>
    public UserOptions? userOptions;

    public static readonly Color ConflictColor = new(1f, 0.42f, 0.32f);
    private static readonly Color ActionColor = new(0.97f, 0.93f, 0.84f);
    private static readonly Color CellColor = new(0.98f, 0.9f, 0.7f);
    private static readonly Color HeadLit = new(0.93f, 0.76f, 0.36f);
    private static readonly Color HeadDim = new(0.62f, 0.55f, 0.45f);

    private GameObject? _returnTo;
    private int _shownFrame = -1;
    private int _captureEndFrame = -1;
    private readonly List<ControlRow> _rows = new(16);
    private int _shownVersion = -1;
    private bool _shownPad;

    private sealed class Capture
    {
        public required ControlRow Row;
        public required IReadOnlyList<ControlBinding> Bindings;
        public required bool Pad;
        public int Index;
        public int StartFrame;
        public float Waited;
    }

    private Capture? _capture;

    /// <summary>Whether a capture waits for a press.</summary>
    public bool IsCapturing => _capture is not null;

    /// <summary>The lines on show, top to bottom.</summary>
    public IReadOnlyList<ControlRow> ShownRows => _rows;

    /// <summary>The conflicts of the page on show.</summary>
    public IReadOnlyList<ControlConflict> Conflicts { get; private set; } = [];

    private BindingTable Table => Input.Bindings;

    private bool PadInUse => Input.LastDevice == InputDevice.Gamepad;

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
        EndCapture();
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

    /// <summary>Fills the table with the page's rows as the bindings stand; slots beyond them stay empty.</summary>
    public void ShowSection(ControlsSection s)
    {
        section = s;
        _rows.Clear();
        _rows.AddRange(ControlsCatalog.In(s));
        Conflicts = ControlsCatalog.Conflicts(Table, s);
        var table = Table;
        for (int i = 0; i < actionTexts.Length; i++)
        {
            var row = i < _rows.Count ? _rows[i] : null;
            bool conflict = row is not null && Conflicts.Any(c => c.First == row || c.Second == row);
            Set(i, row?.Action ?? "", row?.KeyboardText(table) ?? "", row?.MouseText(table) ?? "", row?.GamepadText(table) ?? "", conflict);
            bool rebind = row is { CanRebind: true };
            if (Slot(keysButtons, i) is { } kb) kb.GameObject.SetActive(rebind);
            if (Slot(padButtons, i) is { } pb) pb.GameObject.SetActive(rebind);
        }
        for (int k = 0; k < sectionButtons.Length; k++)
            if (sectionButtons[k] is { } b) b.NormalTint = k == (int)s ? Color.White : new Color(0.58f, 0.56f, 0.54f);
        if (conflictText is not null)
            conflictText.Value = Conflicts.Count == 0 ? "" : "Conflict: " + string.Join("; ", Conflicts.Take(2)) + (Conflicts.Count > 2 ? $" (and {Conflicts.Count - 2} more)" : "");
        ShowDevice();
        _shownVersion = table.Version;
    }

    /// <summary>Starts a capture for slot <paramref name="slot"/>'s keys and mouse buttons, or its pad buttons.</summary>
    public void BeginRebind(int slot, bool pad)
    {
        if (slot < 0 || slot >= _rows.Count || !_rows[slot].CanRebind) return;
        SoundManager.soundManager?.PlaySound(0);
        _capture = new Capture { Row = _rows[slot], Bindings = _rows[slot].Rebindable, Pad = pad, StartFrame = Time.FrameCount };
        SetButtonsInteractable(false);
        capturePanel?.SetActive(true);
        ShowCapturePrompt();
    }

    /// <summary>Every control back to its defaults.</summary>
    public void ResetToDefaults()
    {
        SoundManager.soundManager?.PlaySound(0);
        if (Options is { } o) o.ResetBindings();
        else Table.ResetAll();
        ShowSection(section);
    }

    private UserOptions? Options => userOptions ??= Engine.FindSystem<UserOptions>();

    protected override void OnEnable() => _shownFrame = Time.FrameCount;

    protected override void OnDisable() => EndCapture();

    protected override void Update()
    {
        if (_capture is { } c) Poll(c);
        else if (Table.Version != _shownVersion) ShowSection(section);
        else if (PadInUse != _shownPad) ShowDevice();
    }

    // After every Update, and never in the frame it came up: the back key that opened nothing here closes only this.
    // The Esc that cancels a capture (or a pad button captured that is also the back key) does not close it.
    protected override void LateUpdate()
    {
        if (_capture is not null || Time.FrameCount == _captureEndFrame) return;
        if (Input.BackKeyDown && Time.FrameCount != _shownFrame) Close();
    }

    private void Poll(Capture c)
    {
        c.Waited += Time.UnscaledDeltaTime;
        if (Time.FrameCount == c.StartFrame) return;     // the press that started it is not the new input
        if (Input.GetKeyDown(Key.Escape) || c.Waited > CaptureSeconds) { EndCapture(); return; }
        var binding = c.Bindings[c.Index];
        var current = Table.Current(binding);
        InputSet? next = null;
        if (c.Pad)
        {
            for (int i = 0; i < KeyNamesCount.Pad && next is null; i++)
                if (Input.GetPadButtonDown((GamepadButton)i)) next = current.WithPad([(GamepadButton)i]);
        }
        else
        {
            for (int i = 1; i < KeyNamesCount.Keys && next is null; i++)
                if (Input.GetKeyDown((Key)i)) next = current.WithKeyboard([(Key)i], []);
            for (int i = 0; i < 3 && next is null; i++)
                if (Input.GetMouseButtonDown((MouseButton)i)) next = current.WithKeyboard([], [(MouseButton)i]);
        }
        if (next is null) return;
        if (Options is { } o) o.Rebind(binding, next);
        else Table.Set(binding, next);
        c.Index++;
        c.Waited = 0;
        if (c.Index < c.Bindings.Count)
        {
            ShowSection(section);
            ShowCapturePrompt();
            return;
        }
        EndCapture();
        ShowSection(section);
    }

    private void EndCapture()
    {
        if (_capture is null) return;
        _capture = null;
        _captureEndFrame = Time.FrameCount;
        capturePanel?.SetActive(false);
        SetButtonsInteractable(true);
    }

    private void ShowCapturePrompt()
    {
        if (_capture is not { } c || captureText is null) return;
        string part = c.Row.PartName(c.Bindings[c.Index]);
        string what = part.Length > 0 ? $"{c.Row.Action}: {part}" : c.Row.Action;
        captureText.Value = (c.Pad ? "Press a pad button for\n" : "Press a key or mouse button for\n") + what + "\n\nEsc cancels";
    }

    private void SetButtonsInteractable(bool on)
    {
        foreach (var list in (Button?[][])[keysButtons, padButtons, sectionButtons])
            foreach (var b in list) if (b is not null) b.Interactable = on;
        if (resetButton is not null) resetButton.Interactable = on;
        if (backButton is not null) backButton.Interactable = on;
    }

    // The keyboard-and-mouse columns or the pad column lit, and the hint in the names of the device used last.
    private void ShowDevice()
    {
        _shownPad = PadInUse;
        for (int c = 0; c < headTexts.Length; c++)
            if (headTexts[c] is { } h) h.Color = c == 0 || (c == 3) == _shownPad ? HeadLit : HeadDim;
        if (hintText is null) return;
        var device = _shownPad ? InputDevice.Gamepad : InputDevice.Keyboard;
        string press = ControlsCatalog.Prompt(InputMap.Submit, Table, device), back = ControlsCatalog.Prompt(InputMap.Back, Table, device);
        hintText.Value = _shownPad
            ? $"{press}  on a line's gamepad cell: rebind it     {back}  back"
            : $"Click a line's keys or its gamepad cell to rebind it     {back}  back";
    }

    private static Button? Slot(Button?[] list, int i) => i < list.Length ? list[i] : null;

    private void Set(int i, string action, string keyboard, string mouse, string pad, bool conflict)
    {
        if (actionTexts[i] is { } a) { a.Value = action; a.Color = conflict ? ConflictColor : ActionColor; }
        if (i < keyboardTexts.Length && keyboardTexts[i] is { } k) { k.Value = keyboard; k.Color = conflict ? ConflictColor : CellColor; }
        if (i < mouseTexts.Length && mouseTexts[i] is { } m) { m.Value = mouse; m.Color = conflict ? ConflictColor : CellColor; }
        if (i < gamepadTexts.Length && gamepadTexts[i] is { } p) { p.Value = pad; p.Color = conflict ? ConflictColor : CellColor; }
    }

    private static class KeyNamesCount
    {
        public static readonly int Keys = Enum.GetValues<Key>().Length;
        public static readonly int Pad = Enum.GetValues<GamepadButton>().Length;
    }
}
