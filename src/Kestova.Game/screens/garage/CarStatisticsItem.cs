using Kestova.Engine.UI;

namespace Kestova.Game.Screens;

/// <summary>One statistics bar: the car as it is, and the upgrade preview behind it.</summary>
public sealed class CarStatisticsItem
{
    public Image? Bar;
    public Image? UpgradeBar;

    public void RefreshBar(int v)
    {
        if (Bar != null) Bar.FillAmount = v * 0.01f;
        if (UpgradeBar != null) UpgradeBar.FillAmount = v * 0.01f;
    }

    public void RefreshUpgradeBar(int v, int u)
    {
        if (Bar != null) Bar.FillAmount = v * 0.01f;
        if (UpgradeBar != null) UpgradeBar.FillAmount = u * 0.01f;
    }
}
