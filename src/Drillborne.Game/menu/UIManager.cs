using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The menu scene's manager: one live manager at a time, the coin counter, and the redirect of the very
/// first start into the play scene, so that the first run is the tutorial run. The menu panels, the
/// loading screen and the part dialogs come with the menu screens.
/// </summary>
public sealed class UIManager : Behaviour
{
    /// <summary>Copy of the saved coin balance, refreshed every frame.</summary>
    public int Money;
    /// <summary>Shows <see cref="Money"/>.</summary>
    public Text? Money_Text;
    /// <summary>Copy of the saved firstPlayThrough, read at start.</summary>
    public int firstPlaythrough;

    /// <summary>The live manager of a world, if any (kept in the world's slots: one per running game).</summary>
    public static UIManager? _instance(World world) => world.Slots.Get<UIManager>();

    protected override void OnCreate()
    {
        var live = _instance(World);
        if (live is not null && live != this)
        {
            Destroy(gameObject);
            return;
        }
        World.Slots.Set(this);
    }

    protected override void OnStart()
    {
        firstPlaythrough = Store.GetInt(PrefKeys.firstPlayThrough);
        // The load takes effect after this frame, so every object of the menu still starts first.
        if (firstPlaythrough == 0) World.Scenes.Load(Scenes.DeformtestScene.Name);
    }

    protected override void OnFrame()
    {
        Money = Store.GetInt(PrefKeys.Gold);
        if (Money_Text is not null) Money_Text.text = Money.ToString(CultureInfo.InvariantCulture);
    }
}
