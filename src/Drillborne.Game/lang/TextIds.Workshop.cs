/*
 * Names the workshop screen's entries in the language tables and groups them into lists that are
 * read by position. The part kind is the shared index: drill 0, body 1, engine 2, tank 3, so
 * position 2 gives the engine tab, the speed label and the engine models. Reordering one list
 * alone would pair a tab with another kind's stat or names. The strings must match the language
 * files exactly, because keys are compared ordinally. SwapLang stops its refresh at the first
 * label whose identifier the table lacks, so one missing entry also leaves the labels after it
 * unrefreshed.
 */
namespace Drillborne.Game;

/// <summary>Text identifiers of the upgrade workshop's screen.</summary>
public static partial class TextIds
{
    // The stat labels the workshop shows for the browsed kind (their identifiers are the labels themselves).
    public const string WorkshopDamage = "Damage:";
    /// <summary>
    /// Second in WorkshopStats, so it goes with the body tab. The capital and the colon are part of
    /// the key, and since a label shows its identifier until the table fills it, this one reads
    /// "Armor:" even without a table.
    /// </summary>
    public const string WorkshopArmor = "Armor:";
    public const string WorkshopSpeed = "Speed:";
    public const string WorkshopFuel = "Fuel:";

    public const string WorkshopTitle = "workshop.title";
    /// <summary>
    /// The four tab identifiers fill WorkshopTabs at 0 to 3. A further kind would need its stat at
    /// the same position in WorkshopStats and its row in WorkshopModels.
    /// </summary>
    public const string WorkshopTabDrill = "workshop.tab_drill";
    public const string WorkshopTabBody = "workshop.tab_body";
    public const string WorkshopTabEngine = "workshop.tab_engine";
    public const string WorkshopTabTank = "workshop.tab_tank";
    public const string WorkshopUpgrade = "workshop.upgrade";
    /// <summary>
    /// A different entry from menu.unlock, as fit, fitted and back also are from their menu
    /// namesakes: rewording a text for the menu leaves the workshop's unchanged.
    /// </summary>
    public const string WorkshopUnlock = "workshop.unlock";
    public const string WorkshopFit = "workshop.fit";
    public const string WorkshopFitted = "workshop.fitted";
    public const string WorkshopLocked = "workshop.locked";
    public const string WorkshopMax = "workshop.max";
    public const string WorkshopTier = "workshop.tier";
    public const string WorkshopAbilities = "workshop.abilities";
    public const string WorkshopNoAbility = "workshop.no_ability";
    public const string WorkshopAbilityAtMax = "workshop.ability_at_max";
    public const string WorkshopBack = "workshop.back";
    public const string WorkshopHintKeys = "workshop.hint_keys";
    public const string WorkshopOpen = "workshop.open";
    /// <summary>{0}: the browsed model's level, 0 to 5.</summary>
    public const string WorkshopLevel = "workshop.level";
    /// <summary>{0}: how much the next step raises the stat beside it.</summary>
    public const string WorkshopGain = "workshop.gain";
    /// <summary>{0}: how much fitting the browsed model lowers the stat beside it.</summary>
    public const string WorkshopLoss = "workshop.loss";

    /// <summary>
    /// Three identifiers make one row of WorkshopAbilityTexts: the bare one is the name, the one
    /// ending in 1 the description for two parts, the one ending in 2 that for four parts. The
    /// digit is not the part count: gas2 is the four-part text.
    /// </summary>
    public const string WorkshopAbilityGas = "workshop.ability.gas";
    public const string WorkshopAbilityGas1 = "workshop.ability.gas1";
    public const string WorkshopAbilityGas2 = "workshop.ability.gas2";
    public const string WorkshopAbilityCombo = "workshop.ability.combo";
    public const string WorkshopAbilityCombo1 = "workshop.ability.combo1";
    public const string WorkshopAbilityCombo2 = "workshop.ability.combo2";
    public const string WorkshopAbilityCrit = "workshop.ability.crit";
    public const string WorkshopAbilityCrit1 = "workshop.ability.crit1";
    public const string WorkshopAbilityCrit2 = "workshop.ability.crit2";
    public const string WorkshopAbilityLuck = "workshop.ability.luck";
    public const string WorkshopAbilityLuck1 = "workshop.ability.luck1";
    public const string WorkshopAbilityLuck2 = "workshop.ability.luck2";
    public const string WorkshopAbilityRocket = "workshop.ability.rocket";
    public const string WorkshopAbilityRocket1 = "workshop.ability.rocket1";
    public const string WorkshopAbilityRocket2 = "workshop.ability.rocket2";

    /// <summary>
    /// The digit is also the inner index of WorkshopModels, counted from 0: WorkshopModels[0][3] is
    /// workshop.model.drill3.
    /// </summary>
    public const string WorkshopModelDrill0 = "workshop.model.drill0";
    public const string WorkshopModelDrill1 = "workshop.model.drill1";
    public const string WorkshopModelDrill2 = "workshop.model.drill2";
    public const string WorkshopModelDrill3 = "workshop.model.drill3";
    public const string WorkshopModelDrill4 = "workshop.model.drill4";
    public const string WorkshopModelBody0 = "workshop.model.body0";
    public const string WorkshopModelBody1 = "workshop.model.body1";
    public const string WorkshopModelBody2 = "workshop.model.body2";
    public const string WorkshopModelBody3 = "workshop.model.body3";
    public const string WorkshopModelBody4 = "workshop.model.body4";
    public const string WorkshopModelEngine0 = "workshop.model.engine0";
    public const string WorkshopModelEngine1 = "workshop.model.engine1";
    public const string WorkshopModelEngine2 = "workshop.model.engine2";
    public const string WorkshopModelEngine3 = "workshop.model.engine3";
    public const string WorkshopModelEngine4 = "workshop.model.engine4";
    /// <summary>
    /// Outer index 3, the last row. A sixth tank would need a constant here, a place at the end of
    /// that row so the existing numbers keep their names, and a text in each language file.
    /// </summary>
    public const string WorkshopModelTank0 = "workshop.model.tank0";
    public const string WorkshopModelTank1 = "workshop.model.tank1";
    public const string WorkshopModelTank2 = "workshop.model.tank2";
    public const string WorkshopModelTank3 = "workshop.model.tank3";
    public const string WorkshopModelTank4 = "workshop.model.tank4";

    /// <summary>The part-kind tabs, in kind order.</summary>
    public static IReadOnlyList<string> WorkshopTabs { get; } = [WorkshopTabDrill, WorkshopTabBody, WorkshopTabEngine, WorkshopTabTank];

    /// <summary>The stat labels, in kind order.</summary>
    public static IReadOnlyList<string> WorkshopStats { get; } = [WorkshopDamage, WorkshopArmor, WorkshopSpeed, WorkshopFuel];

    /// <summary>Per ability type, in <see cref="Abilitytype"/> order: its name and its two descriptions (two parts, four parts).</summary>
    public static IReadOnlyList<(string Name, string First, string Second)> WorkshopAbilityTexts { get; } =
    [
        (WorkshopAbilityGas, WorkshopAbilityGas1, WorkshopAbilityGas2),
        (WorkshopAbilityCombo, WorkshopAbilityCombo1, WorkshopAbilityCombo2),
        (WorkshopAbilityCrit, WorkshopAbilityCrit1, WorkshopAbilityCrit2),
        (WorkshopAbilityLuck, WorkshopAbilityLuck1, WorkshopAbilityLuck2),
        (WorkshopAbilityRocket, WorkshopAbilityRocket1, WorkshopAbilityRocket2),
    ];

    /// <summary>The models' names, by kind and model number.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> WorkshopModels { get; } =
    [
        [WorkshopModelDrill0, WorkshopModelDrill1, WorkshopModelDrill2, WorkshopModelDrill3, WorkshopModelDrill4],
        [WorkshopModelBody0, WorkshopModelBody1, WorkshopModelBody2, WorkshopModelBody3, WorkshopModelBody4],
        [WorkshopModelEngine0, WorkshopModelEngine1, WorkshopModelEngine2, WorkshopModelEngine3, WorkshopModelEngine4],
        [WorkshopModelTank0, WorkshopModelTank1, WorkshopModelTank2, WorkshopModelTank3, WorkshopModelTank4],
    ];
}
