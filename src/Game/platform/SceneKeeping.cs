using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// How the app's services that outlive scenes are kept. Kept objects are whole trees, so one placed
/// inside a level's template first leaves it; that waits for its first activation, when the level
/// is no longer being walked through.
/// </summary>
internal static class SceneKeeping
{
    /// <summary>At creation: a service standing alone is kept at once; one inside a tree waits for <see cref="LeaveTreeAndKeep"/>.</summary>
    public static void KeepIfAlone(Behaviour service)
    {
        if (service.transform.parent == null)
        {
            EngineObject.DontDestroyOnLoad(service.gameObject);
        }
    }

    /// <summary>At first activation: a service still inside a tree leaves it and is kept.</summary>
    public static void LeaveTreeAndKeep(Behaviour service)
    {
        if (service.transform.parent != null)
        {
            service.transform.SetParent(null);
            EngineObject.DontDestroyOnLoad(service.gameObject);
        }
    }
}
