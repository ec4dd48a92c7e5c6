using Kestova.Engine.Core;

namespace Kestova.Game.Core;

/// <summary>
/// The object that carries the game's global state, kept across scene loads:
/// the state hub and the game manager.
/// </summary>
public static class GameObjects
{
    public const string HolderName = "Game";

    /// <summary>Creates the holder with the hub and the game manager (their Instance is set), once per run.</summary>
    public static SceneObject Create()
    {
        var holder = new SceneObject(HolderName);
        holder.KeepAlive();
        holder.AddComponent<GameConfig>();
        holder.AddComponent<GameManager>();
        holder.AddComponent<Services.AnalyticsManager>();
        holder.AddComponent<Services.StoreManager>();
        holder.AddComponent<Services.AdsManager>();
        holder.AddComponent<Services.SocialManager>();
        return holder;
    }
}
