using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Interface sounds of one control: a click on the control's object plays sound 0; other code may play and
/// stop any of the sounds by index. The sounds live outside the panels, so one still plays when the click
/// closes the panel it was on. The pointer entering or leaving the object does nothing.
/// </summary>
#pragma warning disable CS8981 // the class keeps the name the scene data uses
public sealed class mouseevet : Behaviour
#pragma warning restore CS8981
{
    public List<SoundSource?> m_Audio = new();

    private int _clicks;

    public void playaudio(int w)
    {
        if (w >= 0 && w < m_Audio.Count) m_Audio[w]?.Play();
    }

    public void stopaudio(int w)
    {
        if (w >= 0 && w < m_Audio.Count) m_Audio[w]?.Stop();
    }

    protected override void OnStart() => _clicks = Clicks();

    protected override void OnFrame()
    {
        int clicks = Clicks();
        if (clicks != _clicks) playaudio(0);
        _clicks = clicks;
    }

    private int Clicks() => GetComponent<Button>()?.clickCount ?? 0;
}
