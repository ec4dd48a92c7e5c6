using Kestova.Engine.Core;

namespace Kestova.Game.Scenes;

/// <summary>Base of every scene's manager object.</summary>
public abstract class AbstractSceneManager : Behaviour
{
}
