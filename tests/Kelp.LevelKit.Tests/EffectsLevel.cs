namespace Kelp.LevelKit.Tests;

/// <summary>
/// A level of effects: snow falls, a chimney smokes through the whole part, and the losing outcome
/// bursts sparkles over the hero a second after the card is chosen.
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
            intro:
              - burst: smoke
                name: chimney
                at: [3, 0]
                loop: true
              - say: hero
                text: { en: "Cold!", zh-cn: "好冷！", zh-hk: "好凍！", jp: "さむい！", ko: "추워!" }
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
              - name: umbrella
                card: prop_umbrella
                wins: true
                outcome:
                  - cheers: hero
        """;
}
