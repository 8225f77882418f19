namespace Twisto.Platform;

/// <summary>
/// The interface's own small sounds: a soft tick when the pointer comes onto a control and a tap
/// when it is pressed. Heard on the interface bus even while the listener is muted (pause, results),
/// and not at all while sound effects are off.
/// </summary>
public static class UiAudio
{
    private sealed class State
    {
        public double lastHover = double.NegativeInfinity;
        public UiSounds sounds = UiSounds.None;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());

    /// <summary>The clips it plays; the game sets them when it is wired to a new host.</summary>
    public static UiSounds Sounds
    {
        get => state.Value.sounds;
        set => state.Value.sounds = value;
    }

    /// <summary>The pointer came onto a control.</summary>
    public static void Hover(Selectable s)
    {
        if (!s.interactable || Sounds.Hover is not { } clip || !AudioHooks.EffectsOn()) return;
        // Sweeping across a row of buttons ticks, it does not buzz.
        var st = state.Value;
        double now = Time.unscaledTimeAsDouble;
        if (now - st.lastHover < 0.06) return;
        st.lastHover = now;
        AudioMixer.PlayInterface(clip, 0.5f);
    }

    /// <summary>A control was pressed (pedals and other buttons without an action make no tap).</summary>
    public static void Press(Selectable s)
    {
        if (!s.interactable || Sounds.Press is not { } clip || !AudioHooks.EffectsOn()) return;
        if (s is Button b && b.onClick.Count == 0) return;
        AudioMixer.PlayInterface(clip, 0.6f);
    }
}
