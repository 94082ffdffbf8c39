namespace Kelp.LevelKit.Library;

/// <summary>The faces every character can make; a character without its own picture for one wears an overlay.</summary>
public static class Faces
{
    public const string Idle = "idle";
    public const string Happy = "happy";
    public const string Sad = "sad";
    public const string Surprised = "surprised";
    public const string Scared = "scared";
    public const string Crying = "crying";

    public static readonly string[] All = [Idle, Happy, Sad, Surprised, Scared, Crying];

    /// <summary>The overlay a face puts on a character's head, or null (shared art in content/Sprites).</summary>
    public static string? Overlay(string face) => face switch
    {
        Happy => "kit_hearts",
        Sad => "kit_gloom",
        Surprised => "kit_exclaim",
        Scared => "kit_sweat",
        Crying => "kit_tears",
        _ => null,
    };

    public static readonly string[] Overlays = ["kit_hearts", "kit_gloom", "kit_exclaim", "kit_sweat", "kit_tears"];
}

/// <summary>
/// A rig of the cast: its picture for each face it has its own art for, where its head is (a
/// fraction of its height above its middle, for speech bubbles and face overlays) and its name.
/// </summary>
public sealed record Character(
    string Id,
    string Sprite,
    IReadOnlyDictionary<string, string> FaceSprites,
    float HeadY,
    IReadOnlyDictionary<string, string> Name)
{
    /// <summary>The picture for a face: its own art, or the plain picture (the overlay tells the face).</summary>
    public string SpriteFor(string face) => FaceSprites.TryGetValue(face, out var sprite) ? sprite : Sprite;

    /// <summary>True when the face is told by the picture alone, with no overlay.</summary>
    public bool HasOwnArt(string face) => face == Faces.Idle || (FaceSprites.ContainsKey(face) && face is Faces.Happy or Faces.Sad);
}

/// <summary>The recurring characters every level may cast without defining them.</summary>
public static class Cast
{
    public static readonly IReadOnlyDictionary<string, Character> Library = Build();

    private static Dictionary<string, Character> Build()
    {
        var heroFaces = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [Faces.Idle] = "hero_idle",
            [Faces.Happy] = "hero_happy",
            [Faces.Sad] = "hero_sad",
            [Faces.Scared] = "hero_sad",
            [Faces.Crying] = "hero_sad",
        };
        var list = new[]
        {
            new Character("hero", "hero_idle", heroFaces, 0.11f, Names("Explorer", "探险家", "探險家", "探検家", "탐험가")),
            Plain("bear", "bear", 0.22f, Names("Bear", "大熊", "大熊", "クマ", "곰")),
            Plain("ghost", "ghost", 0.18f, Names("Ghost", "幽灵", "幽靈", "おばけ", "유령")),
            Plain("granny", "lv4_granny", 0.2f, Names("Granny", "奶奶", "婆婆", "おばあちゃん", "할머니")),
            Plain("alien", "lv5_alien", 0.2f, Names("Alien", "外星人", "外星人", "宇宙人", "외계인")),
            Plain("fish", "lv6_fish", 0.1f, Names("Fish", "大鱼", "大魚", "魚", "물고기")),
            Plain("yeti", "lv7_yeti", 0.22f, Names("Yeti", "雪怪", "雪怪", "イエティ", "예티")),
            Plain("cat", "lv8_cat", 0.15f, Names("Cat", "小猫", "小貓", "ネコ", "고양이")),
            Plain("dog", "lv8_dog", 0.15f, Names("Dog", "大狗", "大狗", "イヌ", "강아지")),
            Plain("camel", "lv9_camel", 0.28f, Names("Camel", "骆驼", "駱駝", "ラクダ", "낙타")),
            Plain("guard_dog", "lv10_guard_dog", 0.15f, Names("Guard dog", "看门狗", "看門狗", "番犬", "경비견")),
            Plain("parrot", "lv11_parrot", 0.2f, Names("Parrot", "鹦鹉", "鸚鵡", "オウム", "앵무새")),
            Plain("croc", "lv11_croc", 0.1f, Names("Crocodile", "鳄鱼", "鱷魚", "ワニ", "악어")),
            Plain("friend", "lv12_friend", 0.2f, Names("Friend", "朋友", "朋友", "友だち", "친구")),
            Plain("dragon", "lv12_dragon", 0.22f, Names("Dragon", "巨龙", "巨龍", "ドラゴン", "용")),
        };
        return list.ToDictionary(c => c.Id, StringComparer.Ordinal);
    }

    private static Character Plain(string id, string sprite, float headY, IReadOnlyDictionary<string, string> name) =>
        new(id, sprite, new Dictionary<string, string>(StringComparer.Ordinal), headY, name);

    private static Dictionary<string, string> Names(string en, string zhCn, string zhHk, string jp, string ko) =>
        new(StringComparer.Ordinal) { ["en"] = en, ["zh-cn"] = zhCn, ["zh-hk"] = zhHk, ["jp"] = jp, ["ko"] = ko };
}
