using System.Numerics;

namespace Quorvel.Engine.Tests.Data.Support;

public enum Mood { Calm = 0, Busy = 3, Angry = 7 }

[Flags]
public enum Parts { None = 0, Head = 1, Arms = 2, Legs = 4 }

/// <summary>A nested record holding references, to check they are read and remapped inside records.</summary>
[Serializable]
public class Slot
{
    public string label = "";
    public GameObject? target;
    public Component? owner;
    public List<Transform> hops = new();
    public Inner inner;
}

[Serializable]
public struct Inner
{
    public int count;
    public Vector2 offset;
}

/// <summary>One field of every kind of value data files hold.</summary>
public class EveryKind : Behaviour
{
    public bool flag;
    public int count;
    public long big;
    public byte small;
    public uint unsigned;
    public float ratio;
    public double precise;
    public char letter;
    public string text = "";
    public string? nothing = "set";
    public Mood mood;
    public Parts parts;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rotation = Quaternion.Identity;
    public Color tint;
    public Rect area;
    public Matrix4x4 matrix;
    public LayerMask mask;
    public AnimationCurve curve = new();
    public byte[] blob = [];
    public int[] numbers = [];
    public List<string> names = new();
    public Dictionary<string, float> weights = new();
    public Slot slot = new();
    public Slot[] slots = [];
    public Inner inner;
    public GameObject? other;
    public EveryKind? peer;
    public Transform? anchor;
    public List<GameObject> group = new();
    public TextAsset? note;
    public Shader? shader;
    [Serialized] int _hidden;
    [NonSerialized] public int skipped;

    public int Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }
}

/// <summary>References of every shape, for template cloning; counts its wake-ups.</summary>
public class Linker : Behaviour
{
    public GameObject? target;
    public Linker? partner;
    public List<Transform> path = new();
    public Slot slot = new();
    public Slot[] slots = [];
    public GameObject? template;
    [NonSerialized] public int awakened;
    [NonSerialized] public string? partnerTextAtAwake;

    protected internal override void Awake()
    {
        awakened++;
        partnerTextAtAwake = partner?.slot.label;
    }
}

/// <summary>A transform subclass with saved fields of its own, as rectangle transforms have.</summary>
public class BoxTransform : Transform
{
    [Serialized] Vector2 _anchorMin;
    public Vector2 sizeDelta;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }
}

/// <summary>A sprite holder for atlas binding.</summary>
public class SpriteHolder : Behaviour
{
    public Sprite? icon;
    public List<Sprite?> frames = new();
    public SpriteAtlas? atlas;
}
