namespace Kelp.LevelKit.Tests;

/// <summary>
/// A level of effects: snow falls, a chimney smokes through the whole part, a kite bobs from the start,
/// a sign shakes for ever once the hero has spoken, the hero wears a hat and breathes bubbles that ride
/// on it, and the losing outcome bursts sparkles over the hero a second after the card is chosen, then
/// walks the hero (with hat and bubbles) away and hides them; the winning outcome shows a picture mirrored
/// and one as drawn.
/// </summary>
public static class EffectsLevel
{
    public const int Number = 92;

    public const string Source = """
        level: 92
        reward: 40
        next: end
        parts:
          - backdrop: bg_rain_street
            weather: snow
            cast:
              - who: hero
                at: [-3.2, -1.5]
            things:
              - sprite: prop_newspaper
                name: kite
                at: [2, 1.8]
              - sprite: prop_umbrella
                name: sign
                at: [-1, -1]
            intro:
              - bob: kite
                height: 0.2
                time: 1
              - show: lv1_puddle
                name: hat
                on: hero
                at: [0.3, 1.2]
                scale: 0.4
                ride: true
              - burst: bubbles
                name: breath
                on: hero
                at: [0.5, 0.6]
                loop: true
                ride: true
              - burst: smoke
                name: chimney
                at: [3, 0]
                loop: true
              - say: hero
                text: { en: "Cold!", zh-cn: "好冷！", zh-hk: "好凍！", jp: "さむい！", ko: "추워!" }
              - shake: sign
                loop: true
                amount: 0.1
            props:
              - name: newspaper
                card: prop_newspaper
                outcome:
                  - burst: sparkles
                    on: hero
                    at: [0, 1]
                    count: 30
                    wait: 1.2
                  - pause: 1
                  - move: hero
                    to: [1.5, -1.5]
                    time: 0.6
                  - pause: 0.5
                  - hide: hero
              - name: umbrella
                card: prop_umbrella
                wins: true
                outcome:
                  - show: prop_newspaper
                    name: mirrored
                    at: [3, -1]
                    flip: true
                  - show: prop_newspaper
                    name: upright
                    at: [-1, 1]
                    pop: false
                  - cheers: hero
        """;
}
