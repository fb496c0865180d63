using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The game's shipped content (part models, mine kinds and trap templates, achievement lines), read and
/// validated once per process and kept in the world's slots, so that every scene build uses the same copy
/// instead of reading and parsing the files again. The host validates it at start-up and hands it in
/// (<see cref="Use"/>); a world given none (a test's) loads the files beside the program on first use.
/// The content is read-only: whatever a run changes lives in copies (achievement steps are copied per screen).
/// </summary>
public sealed class GameContent
{
    public GameContent(PartCatalog parts, MapContent map, AchievementContent achievements)
    {
        Parts = parts;
        Map = map;
        Achievements = achievements;
    }

    public PartCatalog Parts { get; }
    public MapContent Map { get; }
    public AchievementContent Achievements { get; }

    /// <summary>Reads and validates the shipped files; a bad one throws a <see cref="ContentException"/> naming it.</summary>
    public static GameContent Load() => new(PartCatalog.Load(), MapContent.Load(), AchievementContent.Load());

    /// <summary>The world's content: the copy handed in, or the shipped files loaded now and kept.</summary>
    public static GameContent Of(World world)
    {
        var content = world.Slots.Get<GameContent>();
        if (content is null)
        {
            content = Load();
            world.Slots.Set(content);
        }
        return content;
    }

    /// <summary>Hands the world the content its scenes build from (loaded and validated by the host, or a test's).</summary>
    public static void Use(World world, GameContent content) => world.Slots.Set(content);
}
