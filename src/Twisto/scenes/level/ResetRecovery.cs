using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// After the reset button's move, a vehicle that is left stuck (off the road, on its side against a
/// wall, wheels in the air) goes back to the last place it stood on its wheels, facing the way it came.
/// </summary>
public sealed class ResetRecovery : MonoBehaviour
{
    /// <summary>How long the reset move is given to settle before the vehicle counts as stuck, seconds.</summary>
    public const float Settle = 1f;

    private Drivable? watched;
    private float left;
    private bool pending;

    /// <summary>The reset button was pressed: watch the vehicle being driven now.</summary>
    public void Pressed()
    {
        watched = Drivable.Driven;
        pending = watched != null;
        left = Settle;
    }

    protected override void Update()
    {
        if (!pending) return;
        var gm = GameManager.inst;
        // The reset step runs first (the level's objective component takes the request).
        if (gm != null && gm.IsReset) return;
        left -= Time.deltaTime;
        if (left > 0f) return;
        pending = false;
        var v = watched;
        if (v == null || !v.IsAlive || !v.isActiveAndEnabled || gm == null || gm.IsGameComplete) return;
        if (v.IsStuck) v.RestoreFooting();
    }
}
