using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Starts a looped sound on the object's own audio output; that output's settings decide looping and fall-off.</summary>
public class Sound3DObject : Behaviour
{
    public AudioClip? loop3DSound;

    [NonSerialized]
    public AudioSource? ascr;

    protected override void Awake()
    {
        ascr = GetComponent<AudioSource>();
        if (ascr == null)
        {
            Log.Warning("Sound3DObject on '" + name + "' needs an AudioSource on the same object");
            return;
        }

        ascr.clip = loop3DSound;
        if (loop3DSound != null && ascr.isActiveAndEnabled)
        {
            ascr.Play();
        }
    }
}
