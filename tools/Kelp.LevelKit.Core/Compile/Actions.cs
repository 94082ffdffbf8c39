/*
 * Builds the JSON of state machine actions, states and graphs, and from them the speech bubbles of
 * a level. Bubbles.Make sizes a bubble from its longest text, places it by the speaker's head,
 * keeps it within the stage limits, and gives it a machine put together with Actions. The finished
 * bubble joins level.Bubbles, whose count numbers the next one, so the order of calls decides
 * names and ids.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Kelp.LevelKit.Compile;

/// <summary>The game's state machine actions as the scenes write them.</summary>
public static class Actions
{
    /// <summary>
    /// Finds its target by scene id, not by name, so a machine on one object can switch another.
    /// </summary>
    public static JsonObject Activate(string id, bool active) => new()
    {
        ["$type"] = "ActivateGameObject",
        ["gameObject"] = new JsonObject
        {
            ["OwnerOption"] = "SpecifyGameObject",
            ["GameObject"] = new JsonObject { ["Value"] = new JsonObject { ["id"] = id } },
        },
        ["activate"] = new JsonObject { ["Value"] = active },
    };

    public static JsonObject PlayAudio(string name) => new() { ["$type"] = "KPlayAudio", ["audioName"] = new JsonObject { ["Value"] = name } };

    public static JsonObject ShowDialog(int id) => new() { ["$type"] = "KDialogShow", ["dialogID"] = new JsonObject { ["Value"] = id } };

    public static JsonObject Message(int id) => new() { ["$type"] = "KMessegeBox", ["messegeID"] = new JsonObject { ["Value"] = id } };

    /// <summary>
    /// Acts on the object that holds the machine, so it takes no id.
    /// </summary>
    public static JsonObject Freeze(string state) => new()
    {
        ["$type"] = "BRAnimatorStop",
        ["gameObject"] = new JsonObject { ["OwnerOption"] = "UseOwner" },
        ["stateName"] = new JsonObject { ["Value"] = state },
        ["normalizedTime"] = new JsonObject { ["Value"] = 1 },
    };

    /// <summary>Moves the camera to a point from the part's middle over some time.</summary>
    public static JsonObject Pan(float to, float time) => new()
    {
        ["$type"] = "KCameraPan",
        ["offsetX"] = new JsonObject { ["Value"] = Num.Round(to) },
        ["time"] = new JsonObject { ["Value"] = Num.Round(time) },
    };

    public static JsonObject Wait(float seconds) => new() { ["$type"] = "Wait", ["time"] = new JsonObject { ["Value"] = Num.Round(seconds) } };

    /// <summary>
    /// Takes over the actions array without copying it: a JSON node has one parent, so an array
    /// already used elsewhere throws. Without onFinished the state gets no transition.
    /// </summary>
    public static JsonObject State(string name, JsonArray actions, string? onFinished = null)
    {
        var state = new JsonObject { ["Name"] = name };
        if (actions.Count > 0)
        {
            state["Actions"] = actions;
        }

        if (onFinished is not null)
        {
            state["Transitions"] = new JsonArray(new JsonObject { ["Event"] = "FINISHED", ["ToState"] = onFinished });
        }

        return state;
    }

    /// <summary>
    /// The start must equal the name of one of the states; nothing here checks it.
    /// </summary>
    public static JsonObject Machine(string name, JsonArray states, string start) => new()
    {
        ["type"] = "StateMachine",
        ["MachineName"] = name,
        ["Graph"] = new JsonObject { ["States"] = states, ["StartState"] = start },
    };
}

/// <summary>Speech bubbles: one canvas object per line, next to the speaker's head, inside every screen shape.</summary>
public static class Bubbles
{
    public const float PixelsPerUnit = 100f;
    public const int FontSize = 26;

    /// <summary>
    /// Works in world units from the camera's middle and turns them into canvas pixels at the end.
    /// The bubble starts inactive, so something else has to activate it by its id.
    /// </summary>
    public static JsonObject Make(LevelContext level, Actor speaker, IReadOnlyDictionary<string, string> text, string? side, int messageId, float hold, bool beside, float cameraX)
    {
        var width = 0f;
        foreach (var line in text.Values)
        {
            width = MathF.Max(width, Ems(line));
        }

        // Twenty Latin letters give 11.2 ems, so 11.2 × 26 + 56 = 347 pixels. Past 420 the width
        // stops growing and the bubble becomes taller, to let the text wrap.
        var oneLine = (width * FontSize) + 56f;
        var w = Math.Clamp(oneLine, 200f, 420f);
        var h = oneLine > 420f ? 112f : 80f;
        var hx = speaker.Head.X - cameraX;
        // With no side given, the bubble opens towards the middle of the screen.
        var toRight = side switch
        {
            "left" => false,
            "right" => true,
            _ => hx <= 0f,
        };
        var wu = w / PixelsPerUnit;
        var hu = h / PixelsPerUnit;
        // Over the head in an opening; beside it in an outcome, where the cards still hang above.
        var x = beside
            ? hx + ((toRight ? 1f : -1f) * ((wu * 0.5f) + (speaker.Size.W * speaker.Scale * 0.35f)))
            : hx + ((toRight ? 1f : -1f) * ((wu * 0.5f) - 0.2f));
        // Beside the head, the bubble's top edge stays at or below 0.6; over it, the bottom edge
        // sits 0.1 above the speaker's top.
        var y = beside ? MathF.Min(speaker.Head.Y + 0.2f, 0.6f - (hu * 0.5f)) : speaker.Top + 0.1f + (hu * 0.5f);
        // Clamps the centre, so half the width comes off both limits. The widest bubble is 4.2
        // units, so SafeHalfWidth must be at least 2.2, or Math.Clamp throws.
        x = Math.Clamp(x, -Stage.SafeHalfWidth + (wu * 0.5f) + 0.1f, Stage.SafeHalfWidth - (wu * 0.5f) - 0.1f);
        y = Math.Clamp(y, Stage.BubbleBottom + (hu * 0.5f), Stage.BubbleTop - (hu * 0.5f));

        // The first bubble is "Bubble" with id "bubble1", the second "Bubble2" with id "bubble2".
        var index = level.Bubbles.Count;
        var id = "bubble" + (index + 1).ToString(CultureInfo.InvariantCulture);
        var name = index == 0 ? "Bubble" : "Bubble" + (index + 1).ToString(CultureInfo.InvariantCulture);
        // The machine sits on the Text child, so its last state names the bubble's id to switch
        // off the whole bubble, not just the text.
        var states = new JsonArray(
            Actions.State("Say", [Actions.Message(messageId)], "Hold"),
            Actions.State("Hold", [Actions.Wait(hold)], "Off"),
            Actions.State("Off", [Actions.Activate(id, false)]));
        var bubble = new JsonObject
        {
            ["name"] = name,
            ["id"] = id,
            ["active"] = false,
            ["rect"] = new JsonObject
            {
                ["AnchorMin"] = Num.Vec(0.5f, 0.5f),
                ["AnchorMax"] = Num.Vec(0.5f, 0.5f),
                ["AnchoredPosition"] = Num.Vec(MathF.Round(x * PixelsPerUnit), MathF.Round(y * PixelsPerUnit)),
                ["SizeDelta"] = Num.Vec(w, h),
            },
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Image",
                ["Sprite"] = new JsonObject { ["asset"] = "Sprites/panel_bg" },
                ["RaycastTarget"] = false,
            }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Text",
                ["rect"] = new JsonObject
                {
                    ["AnchorMin"] = Num.Vec(0f, 0f),
                    ["AnchorMax"] = Num.Vec(1f, 1f),
                    ["OffsetMin"] = Num.Vec(22f, 12f),
                    ["OffsetMax"] = Num.Vec(-22f, -12f),
                },
                ["components"] = new JsonArray(
                    new JsonObject
                    {
                        ["type"] = "Text",
                        ["FontSize"] = FontSize,
                        ["Bold"] = true,
                        ["Alignment"] = "MiddleCenter",
                        ["Color"] = "#2b2d42ff",
                        ["RaycastTarget"] = false,
                    },
                    Actions.Machine("Bubble", states, "Say")),
            }),
        };
        level.Bubbles.Add(bubble);
        return bubble;
    }

    // Wide letters (CJK, kana, hangul) take a whole em; the rest about half.
    private static float Ems(string line)
    {
        // An estimate per UTF-16 unit, not a measurement: a surrogate pair counts twice, as 1.9
        // ems. An empty line gives 0, and the bubble then takes its least width of 200.
        var ems = 0f;
        foreach (var c in line)
        {
            ems += c >= 0x1100 ? 0.95f : 0.56f;
        }

        return ems;
    }
}
