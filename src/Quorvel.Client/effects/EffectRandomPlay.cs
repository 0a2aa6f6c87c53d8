using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Shows its object's particle systems now and then by chance: every <see cref="checkInterval"/> seconds while
/// hidden it draws, and shows for <see cref="effectLegth"/> seconds with <see cref="playRate"/> percent chance.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class EffectRandomPlay : Behaviour
{
    public float effectLegth = 1f;
    public float checkInterval = 1f;
    public int playRate = 50;
    public ParticleSystem[] _particles = [];
    public float _waitTime;
    public float _playTime;
    public bool _isPlaying;

    protected override void Start()
    {
        _particles = GetComponentsInChildren<ParticleSystem>(true);
        _waitTime = 0f;
        Hide();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_isPlaying)
        {
            _playTime += dt;
            if (_playTime >= effectLegth)
                Hide();
            return;
        }
        if (_waitTime == 0f)
            Draw();
        else if (_waitTime >= checkInterval)
        {
            Draw();
            _waitTime -= checkInterval;
        }
        // Counted for every frame that began hidden, the drawing one too, so the next draw waits a whole interval.
        _waitTime += dt;
    }

    void Draw()
    {
        // 1..99 inclusive: 99 or more always shows, 0 never.
        if (playRate >= Random.Shared.Next(1, 100))
            Show();
    }

    void Show()
    {
        foreach (var ps in _particles)
        {
            if (ps)
                ps.Play(false);
        }
        _playTime = 0f;
        _isPlaying = true;
    }

    void Hide()
    {
        foreach (var ps in _particles)
        {
            if (ps)
                ps.Stop(false);
        }
        _isPlaying = false;
    }
}
