namespace Twisto.State;

/// <summary>A count-up loading panel shown while another routine decides what comes next.</summary>
public sealed class FillImage : CountUpPanel
{
    protected override void CountDone() { }
}
