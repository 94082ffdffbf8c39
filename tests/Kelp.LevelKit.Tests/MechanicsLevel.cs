/*
 * Holds the source text of one level that brings the kit's mechanics together, and the number it
 * is written under. The play tests hand both to the kit, which compiles them, and then look up the
 * resulting objects by path. Prop and item names therefore carry over into the tests: fan becomes
 * Part0/Props/Fan, and the outcome of umbrella becomes Part0/r0_umbrella.
 */
namespace Kelp.LevelKit.Tests;

/// <summary>
/// A level using every mechanic: part 1 swaps items on one card, part 2 pans the camera, keeps a
/// prop back until a failure, and goes on in a second step whose winning outcome holds a dialog.
/// </summary>
public static class MechanicsLevel
{
    /// <summary>
    /// Must equal the level field in Source, because the kit refuses a level whose number differs
    /// from its file name. The tests also load the scene by this number, as Level91.
    /// </summary>
    public const int Number = 91;

    /// <summary>
    /// The list has two parts, but the game plays three: the step under then becomes index 2, so
    /// rope and balloon are found under Part2. The winning props are umbrella, honey and balloon,
    /// one for each index.
    /// </summary>
    public const string Source = """
        level: 91
        reward: 60
        next: end
        parts:
          - backdrop: bg_rain_street
            cast:
              - who: hero
                at: [-3.2, -1.5]
            intro:
              - show: lv1_puddle
                name: puddle
                at: [0.6, -2.7]
            switch:
              items: [fan, umbrella]
              holder: hero
              hand: [0.9, 0]
            props:
              - name: fan
                card: lv7_prop_fan
                outcome:
                  - wet: hero
              - name: umbrella
                card: prop_umbrella
                wins: true
                outcome:
                  - cheers: hero
              - name: newspaper
                card: prop_newspaper
                outcome:
                  - wet: hero
          - backdrop: bg_forest_path
            cast:
              - who: hero
                at: [-3.2, -1.5]
              - who: bear
                at: [9.0, -1.3]
                flip: true
            intro:
              - camera: pan
                to: 6
                time: 0.8
              - pause: 0.4
              - camera: pan
                to: 0
                time: 0.8
            props:
              - name: stick
                card: prop_stick
                outcome:
                  - falls: hero
              - name: honey
                card: prop_honey
                wins: true
                after_failure: true
                outcome:
                  - move: hero
                    to: [0, -1.5]
                    time: 1.0
            then:
              props:
                - name: rope
                  card: prop_rope
                  outcome:
                    - falls: hero
                - name: balloon
                  card: prop_balloon
                  wins: true
                  outcome:
                    - cheers: hero
                    - dialog:
                        - who: hero
                          text: { en: "Made it!", zh-cn: "成功了！", zh-hk: "成功了！", jp: "やった！", ko: "해냈다!" }
        """;
}
