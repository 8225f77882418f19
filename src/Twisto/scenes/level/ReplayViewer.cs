using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// Watching a replay in the window: the recorded frames run at 0.25x to 4x of real time (or stand
/// still), each with its recorded length, so the run is the recorded one; the player's own keys pause
/// (Space), change the speed (Left and Right), the view (C: chase, top-down, free) and leave (Esc).
/// </summary>
public sealed class ReplayViewer : MonoBehaviour, IFramePacer
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    public ReplayAgent? Agent;
    public ViewCycler? Views;

    private int speed = 2;
    private bool paused;
    private float owed;
    private ViewCycler.View view;
    private Text? label;
    private bool over;
    private int shownSpeed = -1;
    private bool shownPaused, shownOver;
    private readonly bool[] was = new bool[5];
    private static readonly Key[] Controls = { Key.Space, Key.Left, Key.Right, Key.C, Key.Escape };

    public bool Paused => paused;
    public float Speed => Speeds[speed];

    /// <summary>Sets the watching up: the pacer takes the window's frames, a bar shows the controls.</summary>
    public static ReplayViewer Attach(ReplayAgent agent, ViewCycler? views)
    {
        var canvas = Ui.Canvas("ReplayCanvas", 60);
        var bar = Ui.Image("ReplayBar", canvas.transform, new Color(0.05f, 0.08f, 0.14f, 0.85f)).At(0.5f, 0f, 0, 28, 640, 40);
        var viewer = canvas.AddComponent<ReplayViewer>();
        viewer.Agent = agent;
        viewer.Views = views;
        viewer.label = Ui.Text("ReplayText", bar.transform, "", 19, TextAnchor.MiddleCenter, Color.white, bold: true);
        viewer.label.GetComponent<RectTransform>()!.Stretch(10, 0, 10, 0);
        if (agent.Playback is { } p) p.LiveSampledElsewhere = true;
        Engine.Current.Pacer = viewer;
        viewer.Refresh();
        return viewer;
    }

    void IFramePacer.Advance(float realDt)
    {
        var agent = Agent;
        var live = agent?.Playback?.Live;
        if (agent == null || live == null || !IsAlive) { Engine.Current.Pacer = null; Engine.Current.Frame(realDt); return; }
        live.Sample();
        if (Pressed(live, 0)) paused = !paused;
        if (Pressed(live, 1)) speed = Math.Max(0, speed - 1);
        if (Pressed(live, 2)) speed = Math.Min(Speeds.Length - 1, speed + 1);
        if (Pressed(live, 3)) view = view switch { ViewCycler.View.Chase => ViewCycler.View.TopDown, ViewCycler.View.TopDown => ViewCycler.View.Orbit, _ => ViewCycler.View.Chase };
        bool leave = Pressed(live, 4);

        int ran = 0;
        if (!paused && !over)
        {
            owed += realDt * Speeds[speed];
            Engine.Current.DrawHeld = true;
            try
            {
                while (ran < 8)
                {
                    float next = agent.NextFrameTime;
                    if (next <= 0f || agent.Finished) { over = true; break; }
                    if (owed < next) break;
                    owed -= next;
                    Engine.Current.Frame(next);
                    ran++;
                    KeepView();
                    if (!IsAlive || !agent.IsAlive) break;
                }
            }
            finally
            {
                Engine.Current.DrawHeld = false;
            }
            // Never fall behind by more than a frame's worth: a slow machine just watches slower.
            if (ran == 8) owed = 0f;
        }
        if (agent.Finished) over = true;
        Refresh();
        if (leave || (over && IsAlive))
        {
            // Back to the player's input: the replayed result panel's buttons work from here.
            Engine.Current.Pacer = null;
            if (agent.Playback is { } p && ReferenceEquals(Input.Source, p)) Input.Source = p.Live;
            if (leave) SceneManager.LoadScene(3);
        }
        KeepView();
        Engine.Current.Redraw();
    }

    private bool Pressed(IInputSource live, int i)
    {
        bool down = live.IsKeyDown(Controls[i]) || live.KeyChanged(Controls[i]) && !was[i];
        bool edge = down && !was[i];
        was[i] = live.IsKeyDown(Controls[i]);
        return edge;
    }

    /// <summary>The watcher's view wins over views the recorded run switched to.</summary>
    private void KeepView()
    {
        if (Views == null) return;
        for (int i = 0; i < 3 && Views.Current != view; i++) Views.Next();
    }

    private void Refresh()
    {
        if (label == null) return;
        if (shownSpeed == speed && shownPaused == paused && shownOver == over) return;
        shownSpeed = speed;
        shownPaused = paused;
        shownOver = over;
        string state = over
            ? ReplaySession.LastCheck is { } c ? (c.Matched ? "REPLAY ENDED - the same run" : "REPLAY ENDED - it did not come out the same") : "REPLAY ENDED"
            : paused ? "REPLAY PAUSED" : $"REPLAY {Speeds[speed]:0.##}x";
        label.text = over ? state : $"{state}    SPACE pause   \u2190 \u2192 speed   C view   ESC leave";
    }
}

/// <summary>The result panels' Replay button: watches the attempt just played.</summary>
public static class ReplayButtons
{
    public static void Add(LevelHud hud)
    {
        Place(hud.CompleteHomeButton.transform.parent!, -268, -30);
        Place(hud.FailedHomeButton.transform.parent!, 245, -120);
    }

    private static void Place(Transform card, float x, float y)
    {
        var b = Ui.Button("ReplayBtn", card, "REPLAY", Watch, Color.Hex(0x5E35B1), 20);
        b.At(0.5f, 1f, x, y, 110, 56);
    }

    /// <summary>Plays the last recorded attempt in the window, from its start.</summary>
    public static void Watch()
    {
        var f = ReplaySession.LastRecorded;
        if (f == null || f.Result.frames == 0) return;
        ReplayPlay play;
        try { play = new ReplayPlay(f) { Watched = true }; }
        catch (ReplayDamagedException) { return; }
        var real = PlayerPrefs.Store;
        ReplaySession.Prepare(play);
        ReplaySession.RealStore = real;
        SceneManager.LoadScene(3);
    }
}
