using Twisto.Platform;

namespace Twisto.State;

/// <summary>A count-up loading panel that ends in the main menu scene.</summary>
public sealed class loadingPanelStart : CountUpPanel
{
    protected override void CountDone() => SceneManager.LoadScene(1);
}
