namespace Lanternfield.Game;

/// <summary>
/// A level marker that shows the tutorial hint of <see cref="tutorialType"/> the first time the
/// player touches it, and again after each respawn.
/// </summary>
public class TutorialFlag : TriggerEvent, IListener
{
    public TUTORIAL_TYPE tutorialType;

    /// <summary>Fired since the last respawn.</summary>
    [NonSerialized]
    public bool isWorkded;

    public override void OnContactPlayer()
    {
        if (isWorkded)
        {
            return;
        }

        isWorkded = true;
        if (ShowTutorialUI.Instance is { } window)
        {
            window.ShowTUT(tutorialType);
        }
        else
        {
            Lanternfield.Engine.Log.Warning("Need place ShowTutorialUI to the level: the tutorial flag '" + gameObject.name + "' has no window to show.");
        }
    }

    public void IOnRespawn() => isWorkded = false;
}
