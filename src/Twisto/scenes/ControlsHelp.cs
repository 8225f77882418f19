/*
 * Lists the input actions with their current keys and pad buttons on a card that the Help action
 * toggles. Create builds the card hidden and stores one key text per action in Rows; Open refills
 * those texts from Bindings before showing the panel, so a changed binding appears at the next
 * opening. Open and Close report to UiOverlays, which Update and IsOpen then ask for the state.
 * The component sits on a holder object beside the panel, so hiding the panel does not switch off
 * the Update that reopens it.
 */
using Twisto.Menus;
using Twisto.Platform;

namespace Twisto.Scenes;

/// <summary>The controls help: every action with the keys and buttons it is bound to now. F1 (or the pad's Back) opens and closes it.</summary>
public sealed class ControlsHelp : MonoBehaviour
{
    public readonly List<(InputAction action, Text keys)> Rows = new();
    public GameObject? Panel;
    public static bool IsOpen => open.Peek() is { } help && UiOverlays.IsOpen(help);

    // The help opened last in this game (engine).
    private static readonly EngineSlot<ControlsHelp?> open = new();

    public void Open()
    {
        if (Panel == null) return;
        foreach (var (a, t) in Rows) t.text = Describe(a);
        Panel.SetActive(true);
        open.Value = this;
        UiOverlays.Opened(this);
    }

    public void Close()
    {
        // An already hidden panel returns here, so repeated calls do not report a second closing
        // to UiOverlays.
        if (Panel == null || !Panel.activeSelf) return;
        Panel.SetActive(false);
        UiOverlays.Closed(this);
    }

    /// <summary>
    /// Reports the closing whatever the panel's state, so a help destroyed while open does not stay
    /// listed; this also runs for one that was never opened.
    /// </summary>
    protected override void OnDestroy() => UiOverlays.Closed(this);

    protected override void Update()
    {
        if (UiFocus.Captured) return;
        // Over the settings screen F1 does nothing; over the help it closes it.
        if (UiOverlays.AnyOpen && !UiOverlays.IsOpen(this)) return;
        if (!Bindings.Pressed(InputAction.Help, raw: true)) return;
        if (Panel != null && Panel.activeSelf) Close();
        else Open();
    }

    /// <summary>"W / ↑ · D-pad ↑": the keys, then the pad buttons.</summary>
    public static string Describe(InputAction a)
    {
        var parts = new List<string>();
        // An action has two key slots, and Key.None marks an empty one; skipping it keeps a stray
        // " / " out of the text.
        for (int i = 0; i < 2; i++) if (Bindings.KeyOf(a, i) != Key.None) parts.Add(SettingsScreen.KeyName(Bindings.KeyOf(a, i)));
        string keys = string.Join(" / ", parts);
        parts.Clear();
        for (int i = 0; i < 2; i++) if (Bindings.PadOf(a, i) != GamepadButton.Count) parts.Add(SettingsScreen.PadName(Bindings.PadOf(a, i)));
        string pad = string.Join(" / ", parts);
        if (keys.Length == 0) return pad.Length == 0 ? "-" : pad;
        return pad.Length == 0 ? keys : keys + "  ·  " + pad;
    }

    public static ControlsHelp Create(Transform canvas)
    {
        var holder = new GameObject("ControlsHelpKey", canvas);
        var help = holder.AddComponent<ControlsHelp>();
        var panel = Ui.Panel("ControlsHelp", canvas, new Color(0, 0, 0, 0.72f), active: false);
        help.Panel = panel;
        var card = MenuUi.CardAt("Card", panel.transform, 0.5f, 0.5f, 0, 0, 1160, 600, SettingsScreen.Opaque);
        var c = card.transform;
        Ui.Text("Title", c, "CONTROLS", 44, color: MenuUi.Gold, bold: true).At(0.5f, 0, 0, 18, 600, 60);
        Ui.Text("Driving", c, "Driving", 26, TextAnchor.MiddleLeft, MenuUi.Gold, bold: true).At(0, 0, 30, 84, 500, 40);
        Ui.Text("Menus", c, "Menus", 26, TextAnchor.MiddleLeft, MenuUi.Gold, bold: true).At(0, 0, 600, 84, 500, 40);
        int left = 0, right = 0;
        for (var a = (InputAction)0; a < InputAction.Count; a++)
        {
            bool menu = Bindings.IsMenu(a) || a == InputAction.Help;
            // Each column has its own row counter, and only the chosen one advances. The third
            // driving row gets y = 130 + 2 * 44 = 218, however many menu rows came before it.
            float x = menu ? 600 : 30, y = 130 + (menu ? right++ : left++) * 44;
            Ui.Text("Action", c, SettingsScreen.ActionName(a), 20, TextAnchor.MiddleLeft, Color.white, bold: true).At(0, 0, x, y, 250, 40);
            var keys = Ui.Text("Keys", c, "", 20, TextAnchor.MiddleLeft, Color.white).At(0, 0, x + 255, y, 285, 40);
            keys.gameObject.AddComponent<ComposedText>();
            help.Rows.Add((a, keys));
        }
        Ui.Text("Hint", c, "Change them in Settings, Controls", 20, color: new Color(1, 1, 1, 0.7f)).At(0.5f, 1, 0, -90, 900, 34);
        KeyShortcut.Bind(MenuUi.BigButton("CloseButton", c, "CLOSE", help.Close, MenuUi.Orange, 28).At(0.5f, 1, 0, -18, 220, 56), Key.Escape);
        return help;
    }
}
