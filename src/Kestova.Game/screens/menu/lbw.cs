using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The picture shown while the game starts; the start-up fades it out before the first screen.</summary>
public sealed class LoadingBackgroundWidget : UisWidgetColor
{
    public override bool CacheByManager => false;

    /// <summary>Shown from the first frame, before the interface is set up.</summary>
    public override void OnAwake()
    {
        base.OnAwake();
        Holder.SetActive(true);
        State = WidgetStateType.Visible;
    }
}
