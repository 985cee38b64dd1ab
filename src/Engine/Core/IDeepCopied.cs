namespace Lanternfield.Engine;

/// <summary>
/// A field value that a copy of its object must not share (UI events with their stored calls).
/// The copier asks it for a copy, passing the map from original objects to their copies.
/// </summary>
public interface IDeepCopied
{
    object CopyWith(Func<EngineObject, EngineObject> remap);
}
