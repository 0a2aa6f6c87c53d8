using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Plays one of its clips at random every <see cref="interval"/> seconds after the previous one ends, avoiding an immediate repeat where it can.</summary>
[Quorvel.Lua.ScriptVisible]
public class AmbientSound : Behaviour
{
    public AudioClip[] sounds = [];
    public float interval = 5f;
    public float lastPlay_;
    public AudioSource? audioSource_;
    public int prevIndex_ = -1;

    protected override void Start()
    {
        audioSource_ = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audioSource_.playOnAwake = false;
        audioSource_.loop = false;
    }

    protected override void Update()
    {
        lastPlay_ += Time.deltaTime;
        if (lastPlay_ <= interval || sounds.Length == 0 || audioSource_ is null)
            return;
        int index = Random.Shared.Next(sounds.Length);
        if (index == prevIndex_)
            index = Random.Shared.Next(sounds.Length);
        prevIndex_ = index;
        var clip = sounds[index];
        audioSource_.PlayOneShot(clip);
        lastPlay_ = clip is null ? 0f : -clip.length;
    }
}
