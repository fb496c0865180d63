/*
 * Checks the labels that type out their text one character at a time, by running the game loop and
 * recording what the label shows. A test builds its components between BeginBuild and EndBuild,
 * typing starts from the build or from a called operation, and Watch then runs frames until no
 * sequence is left. Watch returns texts with game times, so both their order and the waits between
 * them can be compared. The prompt flags live in the game's store, and whether one is stored
 * before or after the build can change what a trigger does.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The typed labels of the tutorials (<see cref="TypeWriterEffect"/>, <see cref="TUTORIAL"/>) driven through the engine's loop.</summary>
public sealed class TutorialTypingTests
{
    /// <summary>
    /// Turns Watch's time limit into a number of frames, and is the slack allowed on a measured
    /// delay, because a text can only come up on a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A label with a typed text made as a scene makes it: every field is set before its creation moment.</summary>
    private static (TestGame Game, Text Label, TypeWriterEffect Typer) Typer(string text, float delay = 0.1f, bool startText = false,
        string sceneText = "", Action<IPreferenceStore>? saved = null)
    {
        var game = new TestGame();
        // Saved flags must go in before the build: the typer goes by the flags as they were when
        // it was made, so one stored after EndBuild would not silence its trigger.
        saved?.Invoke(game.Store);
        game.World.BeginBuild();
        var go = game.World.Create("Label");
        var label = go.AddComponent<Text>();
        label.text = sceneText;
        var typer = go.AddComponent<TypeWriterEffect>();
        typer.fulltext = text;
        typer.delay = delay;
        typer.startText = startText;
        game.World.EndBuild();
        return (game, label, typer);
    }

    /// <summary>Runs frames until no sequence runs; each text the label showed, with the game time it came up at.</summary>
    private static List<(string Text, double At)> Watch(TestGame game, Text label, double seconds = 10)
    {
        // The first entry is the text already shown at the call, so a start that has just cleared
        // the label appears as an empty string.
        var seen = new List<(string, double)> { (label.text, (double)game.World.Time.time) };
        // The default 10 seconds give 600 frames. The limit stops an endless sequence from hanging
        // the test; the assertion after the loop then fails instead.
        for (int i = 0; i < seconds / Frame && game.World.Sequences.Count > 0; i++)
        {
            game.Host.Frame();
            // Frames that leave the text alone add nothing, and two writes within one frame are
            // seen as the later one only.
            if (label.text != seen[^1].Item1) seen.Add((label.text, (double)game.World.Time.time));
        }
        Assert.Equal(0, game.World.Sequences.Count);
        // The marker carries the time at which the last sequence was found finished, so the wait
        // after the last text can be measured too.
        seen.Add(("(end)", (double)game.World.Time.time));
        return seen;
    }

    /// <summary>
    /// The expected texts leave out the end marker. An empty text has a single entry, yet one full
    /// delay must still pass between it and the end.
    /// </summary>
    public static TheoryData<string, string, float, string[]> Cases => new()
    {
        // typed by, text, delay, what the label shows in turn
        { nameof(TypeWriterEffect), "abc", 0.1f, ["", "a", "ab", "abc"] },
        { nameof(TypeWriterEffect), "", 0.1f, [""] },
        { nameof(TypeWriterEffect), "Größe ñ", 0.05f, ["", "G", "Gr", "Grö", "Größ", "Größe", "Größe ", "Größe ñ"] },
        { nameof(TUTORIAL), "abc", 0.1f, ["", "a", "ab", "abc"] },
        { nameof(TUTORIAL), "", 0.25f, [""] },
    };

    /// <summary>
    /// Both components start typing from the build here: the typer because startText is false, the
    /// tutorial because its store holds no SeenTut flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_text_grows_one_character_per_delay_from_empty_to_whole_and_the_sequence_ends_after_the_last_wait(
        string typedBy, string text, float delay, string[] shown)
    {
        TestGame game;
        Text label;
        if (typedBy == nameof(TypeWriterEffect))
            (game, label, _) = Typer(text, delay, sceneText: "scene text");
        else
        {
            game = new TestGame();
            game.World.BeginBuild();
            var panel = game.World.Create("Panel");
            // The panel starts hidden so that the check after the build shows the tutorial itself
            // opened it.
            panel.SetActive(false);
            label = game.World.Create("Label", panel.transform).AddComponent<Text>();
            label.text = "scene text";
            var tutorial = game.World.Create("Tutorial").AddComponent<TUTORIAL>();
            (tutorial.fulltext, tutorial.delay, tutorial.tutPanel, tutorial.textTMP) = (text, delay, panel, label);
            game.World.EndBuild();
            Assert.True(panel.activeSelf);
            Assert.Single(game.Log.Lines, l => l.Text == "123");
        }

        var seen = Watch(game, label);

        // For "abc" at 0.1 s the entries come near 0, 0.1, 0.2 and 0.3 s, and the end near 0.4 s.
        // An empty first entry also shows that the scene text was cleared during the build.
        Assert.Equal([.. shown, "(end)"], seen.Select(s => s.Text));
        // Each text stays up for the delay (to within a frame), the whole text too, before the sequence ends.
        for (int i = 1; i < seen.Count; i++)
            Assert.InRange(seen[i].At - seen[i - 1].At, delay - 1e-6, delay + Frame + 1e-6);
    }

    /// <summary>
    /// A second start does not stop the first. With starts at 0 and 0.15 s and a delay of 0.1 s,
    /// the first writes "ab" near 0.2 and "abc" near 0.3, while the second writes "a" near 0.25,
    /// "ab" near 0.35 and "abc" near 0.45, so the label jumps back and forth.
    /// </summary>
    [Fact]
    public void Two_starts_on_one_label_both_write_in_turn_until_each_has_typed_the_whole_text()
    {
        var (game, label, typer) = Typer("abc", startText: true);
        typer.ClickMethod();
        game.Host.Frames(9); // 0.15 s: the first sequence shows "a"
        Assert.Equal("a", label.text);
        typer.ClickMethod();

        var seen = Watch(game, label).Select(s => s.Text).ToArray();

        Assert.Equal(["", "ab", "a", "abc", "ab", "abc", "(end)"], seen);
    }

    /// <summary>
    /// Operations are given by name and called through reflection, so one test body serves them
    /// all. No prompt flag is stored, so the triggers type as ClickMethod does.
    /// </summary>
    public static TheoryData<string> Operations => new()
    {
        nameof(TypeWriterEffect.ClickMethod), nameof(TypeWriterEffect.workShopTutorialTrigger),
        nameof(TypeWriterEffect.labTutorialTrigger), nameof(TypeWriterEffect.achieveTutorialTrigger),
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void With_startText_the_label_keeps_its_scene_text_until_an_operation_is_called(string operation)
    {
        var (game, label, typer) = Typer("abc", startText: true, sceneText: "scene text");
        game.Host.Frames(120);
        Assert.Equal("scene text", label.text);
        Assert.Equal(0, game.World.Sequences.Count);

        typeof(TypeWriterEffect).GetMethod(operation)!.Invoke(typer, null);

        // No frame has run since the call, so the label is cleared within the operation itself.
        Assert.Equal("", label.text);
        Assert.Equal(["", "a", "ab", "abc", "(end)"], Watch(game, label).Select(s => s.Text));
    }

    /// <summary>
    /// Pairs a trigger with the flag that silences it.
    /// </summary>
    public static TheoryData<string, string> Triggers => new()
    {
        { nameof(TypeWriterEffect.workShopTutorialTrigger), PrefKeys.firstWorkShopPlayThrough },
        { nameof(TypeWriterEffect.labTutorialTrigger), PrefKeys.firstLabPlayThrough },
        { nameof(TypeWriterEffect.achieveTutorialTrigger), PrefKeys.achieveLabPlayThrough },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_trigger_follows_the_flag_as_it_was_when_the_label_was_made(string trigger, string key)
    {
        var call = typeof(TypeWriterEffect).GetMethod(trigger)!;

        // Made while the prompt was unseen: it types at every call of the visit, also after the flag was stored.
        var (game, label, typer) = Typer("ab", startText: true, sceneText: "scene text");
        // The second pass runs with the flag already stored and must type all the same, because
        // this typer was built without it.
        for (int visit = 0; visit < 2; visit++)
        {
            call.Invoke(typer, null);
            game.Store.SetInt(key, 1);
            Assert.Equal(["", "a", "ab", "(end)"], Watch(game, label).Select(s => s.Text));
            label.text = "scene text";
        }

        // Made after the prompt was seen: silent, and the other triggers and ClickMethod still type.
        (game, label, typer) = Typer("ab", startText: true, sceneText: "scene text", saved: s => s.SetInt(key, 1));
        call.Invoke(typer, null);
        game.Host.Frames(30);
        Assert.Equal("scene text", label.text);
        Assert.Equal(0, game.World.Sequences.Count);
        // Only the tested flag is in the store, so the remaining triggers must still type; this
        // catches a trigger that looks at the wrong flag.
        foreach (var other in Triggers.Select(t => (string)t[0]).Where(t => t != trigger).Append(nameof(TypeWriterEffect.ClickMethod)))
        {
            label.text = "scene text";
            typeof(TypeWriterEffect).GetMethod(other)!.Invoke(typer, null);
            Assert.Equal(["", "a", "ab", "(end)"], Watch(game, label).Select(s => s.Text));
        }
    }

    /// <summary>
    /// SeenTut keeps the tutorial from typing at the build, so the typing seen later comes from the
    /// trigger alone. Unlike the typer above, this component falls silent for a flag stored after
    /// it was built.
    /// </summary>
    [Fact]
    public void The_tutorial_panel_types_again_on_the_workshops_first_visit_only_and_leaves_the_flag_to_the_manager()
    {
        var game = new TestGame();
        game.Store.SetInt(PrefKeys.SeenTut, 1);
        game.World.BeginBuild();
        var label = game.World.Create("Label").AddComponent<Text>();
        var tutorial = game.World.Create("Tutorial").AddComponent<TUTORIAL>();
        (tutorial.fulltext, tutorial.textTMP) = ("ab", label);
        game.World.EndBuild();
        Assert.Equal(0, game.World.Sequences.Count);

        tutorial.workShopTutorialTrigger();
        Assert.Equal(["", "a", "ab", "(end)"], Watch(game, label).Select(s => s.Text));
        // The trigger must not store the flag itself, or the visit would count as seen before the
        // manager had dealt with it.
        Assert.False(game.Store.HasKey(PrefKeys.firstWorkShopPlayThrough));

        game.Store.SetInt(PrefKeys.firstWorkShopPlayThrough, 1);
        label.text = "kept";
        tutorial.workShopTutorialTrigger();
        game.Host.Frames(30);
        Assert.Equal("kept", label.text);
        Assert.Equal(1, tutorial.firstWorkShop);
    }

    /// <summary>
    /// The same typer is used before and after the language switch, with no rebuild, so a text kept
    /// from the first start would show up as English again.
    /// </summary>
    [Fact]
    public void A_text_named_by_identifier_is_read_from_the_language_table_each_time_typing_starts()
    {
        var game = new TestGame();
        game.Store.SetString(PrefKeys.Lang, "en");
        game.World.BeginBuild();
        var loader = LangLabels.Loader(game.World);
        var go = game.World.Create("Label");
        var label = go.AddComponent<Text>();
        var typer = go.AddComponent<TypeWriterEffect>();
        (typer.startText, typer.delay, typer.textId) = (true, 0.001f, TextIds.PromptOk);
        game.World.EndBuild();

        typer.ClickMethod();
        Watch(game, label);
        Assert.Equal(LangFormat.Format(game.World, TextIds.PromptOk), label.text);
        string english = label.text;

        loader.sawp("de");
        typer.ClickMethod();
        Watch(game, label);
        Assert.Equal(LangFormat.Format(game.World, TextIds.PromptOk), label.text);
        // Guards the comparison above: if both languages gave the same text, it would pass without
        // showing that the switch was followed.
        Assert.NotEqual(english, label.text);
    }
}
