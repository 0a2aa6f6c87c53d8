using System.Collections;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// The staged look of food being worked on: as its hp falls the animator shows "work1", "work2" … (a stage per third
/// of its hp); below zero it plays "reset" and comes back at full hp after 1.5 s.
/// </summary>
[ScriptVisible]
public class FoodInfo : Behaviour
{
    const float ResetSeconds = 1.5f;

    public int FoodHP = 3;
    [NonSerialized] public int maxHP;
    [NonSerialized] public int hp;
    [NonSerialized] public int oldStep;

    Animator? _animator;
    bool _resetting;

    public int MaxHp() => maxHP;

    public int Hp() => hp;

    public void ReduceHp(int damage)
    {
        if (hp >= 0)
            hp -= damage;
    }

    public void UpdateShow()
    {
        if (_resetting)
            return;
        if (hp < 0)
        {
            StartCoroutine(Reset());
            return;
        }
        int third = maxHP / 3;
        int step = third == 0 ? 0 : (maxHP - hp) / third;
        if (step == oldStep)
            return;
        Play("work" + step);
        oldStep = step;
    }

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        maxHP = hp = FoodHP;
        oldStep = 0;
    }

    IEnumerator Reset()
    {
        _resetting = true;
        Play("reset");
        yield return new WaitForSeconds(ResetSeconds);
        _resetting = false;
        hp = maxHP;
    }

    void Play(string state)
    {
        if (_animator)
            _animator!.Play(state, 0, 0f);
    }
}
