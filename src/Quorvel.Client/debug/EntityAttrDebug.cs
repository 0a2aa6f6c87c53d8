/*
 * Turns each property access into a call on the IEntityAttributes component of the same object,
 * naming the attribute by its code. Awake looks that component up once, and Get and Set go through
 * it from then on. No value is stored here, so a read returns whatever the bridge reports at that
 * moment.
 */
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Exposes an entity's combat attributes as editable properties, read and written through the entity's script bridge.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class EntityAttrDebug : Behaviour
{
    IEntityAttributes? _bridge;

    /// <summary>
    /// The lookup is not repeated: a bridge added to the object after Awake stays unseen, and the
    /// field stays null.
    /// </summary>
    protected override void Awake() => _bridge = GetComponent(typeof(IEntityAttributes)) as IEntityAttributes;

    /// <summary>
    /// Without a bridge the result is 0, which a reader cannot tell from an attribute that really
    /// is 0.
    /// </summary>
    float Get(string code) => _bridge?.GetEntityAttr(code, 0) ?? 0f;
    /// <summary>
    /// Without a bridge the write is dropped silently.
    /// </summary>
    void Set(string code, float value) => _bridge?.SetEntityAttr(code, 0, value);

    public float hp { get => Get("HP"); set => Set("HP", value); }
    public float max_hp { get => Get("MAX_HP"); set => Set("MAX_HP", value); }
    public float shield { get => Get("SHIELD"); set => Set("SHIELD", value); }
    public float max_shield { get => Get("MAX_SHIELD"); set => Set("MAX_SHIELD", value); }
    public float atk { get => Get("ATK"); set => Set("ATK", value); }
    public float def { get => Get("DEF"); set => Set("DEF", value); }
    public float chc { get => Get("CHC"); set => Set("CHC", value); }
    public float chd { get => Get("CHD"); set => Set("CHD", value); }
    public float speed { get => Get("SPEED"); set => Set("SPEED", value); }
    public float dmg_atk_adj { get => Get("DMG_ATK_ADJ"); set => Set("DMG_ATK_ADJ", value); }
    public float dmg_rev_adj { get => Get("DMG_REV_ADJ"); set => Set("DMG_REV_ADJ", value); }
    public float heal_adj { get => Get("HEAL_ADJ"); set => Set("HEAL_ADJ", value); }
    public float rev_boss_adj { get => Get("REV_BOSS_ADJ"); set => Set("REV_BOSS_ADJ", value); }
    public float shield_dmg { get => Get("SHIELD_DMG"); set => Set("SHIELD_DMG", value); }
    public float shield_recover { get => Get("SHIELD_RECOVER"); set => Set("SHIELD_RECOVER", value); }
    public float bullet_chain { get => Get("BULLET_CHAIN"); set => Set("BULLET_CHAIN", value); }
    public float extra_bullet_num { get => Get("EXTRA_BULLET_NUM"); set => Set("EXTRA_BULLET_NUM", value); }
    public float bullet_size_adj { get => Get("BULLET_SIZE_ADJ"); set => Set("BULLET_SIZE_ADJ", value); }
}
