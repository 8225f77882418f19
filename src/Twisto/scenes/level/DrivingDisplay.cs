using System.Globalization;
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// The dashboard under the driving controls: speed, gear (D, N, R), where the wheels point and, with a
/// trailer, how far it has swung. Shown while the player drives; gone on the result and pause panels.
/// </summary>
public sealed class DrivingDisplay : MonoBehaviour
{
    public GameObject? Gauges;
    public Text? Speed;
    public Text? GearText;
    public Text? UnitText;
    private SpeedUnit shownUnit;
    public Image? GearBox;
    public RectTransform? SteerMarker;
    public GameObject? HitchRow;
    public RectTransform? HitchMarker;
    public Text? HitchText;
    /// <summary>Half the width of the marker tracks, in canvas units.</summary>
    public float TrackHalf = 90f;
    public float HitchHalf = 68f;

    private static readonly string[] Numbers = BuildNumbers();
    private static readonly string[] Degrees = BuildDegrees();
    private static readonly Color DriveColor = Color.Hex(0x2E7D32);
    private static readonly Color ReverseColor = Color.Hex(0xE53935);
    private static readonly Color NeutralColor = new(1f, 1f, 1f, 0.2f);

    private int shownSpeed = -1, shownHitch = int.MinValue;
    private Gear shownGear = (Gear)(-1);
    private Drivable? trailerOf;
    private Drivable? trailer;
    private int trailerCheck;

    private static string[] BuildNumbers()
    {
        var a = new string[200];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    private static string[] BuildDegrees()
    {
        var a = new string[181];
        for (int i = 0; i < a.Length; i++) a[i] = (i - 90).ToString(CultureInfo.InvariantCulture) + "°";
        return a;
    }

    /// <summary>Whether the dashboard belongs on screen now.</summary>
    public static bool Wanted(GameManager? gm)
    {
        if (gm == null || gm.IsGameComplete) return false;
        if (gm.PausePannel != null && gm.PausePannel.activeSelf) return false;
        var objectives = gm.ObjectivePanel;
        for (int i = 0; i < objectives.Length; i++)
            if (objectives[i] is { } panel && panel.activeSelf) return false;
        bool controls = (gm.Rcc_CanvusPanel != null && gm.Rcc_CanvusPanel.activeInHierarchy)
                        || (gm.BikeControls != null && gm.BikeControls.activeInHierarchy);
        return controls;
    }

    protected override void LateUpdate()
    {
        var v = Drivable.Driven;
        bool show = Wanted(GameManager.inst) && v != null;
        if (Gauges != null && Gauges.activeSelf != show) Gauges.SetActive(show);
        if (!show || v == null) return;

        // The player's unit from the settings; the number shown changes only when the whole figure does.
        var unit = Prefs.Current.Game.Speed;
        if (unit != shownUnit)
        {
            shownUnit = unit;
            shownSpeed = -1;
            if (UnitText != null) UnitText.text = unit == SpeedUnit.Mph ? "mph" : "km/h";
        }
        float perMetre = unit == SpeedUnit.Mph ? 2.23694f : 3.6f;
        int kmh = Math.Clamp((int)MathF.Round(MathF.Abs(v.speed) * perMetre), 0, Numbers.Length - 1);
        if (kmh != shownSpeed && Speed != null) { Speed.text = Numbers[kmh]; shownSpeed = kmh; }
        if (v.gear != shownGear)
        {
            shownGear = v.gear;
            if (GearText != null) GearText.text = v.gear switch { Gear.Drive => "D", Gear.Reverse => "R", _ => "N" };
            if (GearBox != null) GearBox.color = v.gear switch { Gear.Drive => DriveColor, Gear.Reverse => ReverseColor, _ => NeutralColor };
        }
        float lockAngle = MathF.Max(1f, v.tuning.maxSteer);
        if (SteerMarker != null)
            SteerMarker.anchoredPosition = new Vector2(Math.Clamp(v.steerAngle / lockAngle, -1f, 1f) * TrackHalf, SteerMarker.anchoredPosition.Y);

        // The hitch is looked for now and then: a level hitches its trailer at its start.
        if (!ReferenceEquals(v, trailerOf) || --trailerCheck <= 0)
        {
            trailerOf = v;
            trailer = v.Towed;
            trailerCheck = 30;
        }
        bool hitched = trailer != null && trailer.gameObject.activeInHierarchy;
        if (HitchRow != null && HitchRow.activeSelf != hitched) HitchRow.SetActive(hitched);
        if (!hitched || trailer == null) return;
        float angle = v.AngleTo(trailer);
        int deg = Math.Clamp((int)MathF.Round(angle), -90, 90);
        if (deg != shownHitch && HitchText != null) { HitchText.text = Degrees[deg + 90]; shownHitch = deg; }
        if (HitchMarker != null)
            HitchMarker.anchoredPosition = new Vector2(Math.Clamp(angle / 75f, -1f, 1f) * HitchHalf, HitchMarker.anchoredPosition.Y);
    }
}
