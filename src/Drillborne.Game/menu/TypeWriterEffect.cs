using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A text label that types itself out letter by letter, on its own object's label. At creation it copies
/// the three prompt flags (workshop, lab, achievements); each prompt's trigger types only while its copy
/// is 0, and since the copies are taken once, a trigger types at every call during the visit in which the
/// label was made and stays silent on later visits. With <see cref="startText"/> off it starts typing at
/// creation; on, the label keeps the text the scene gave it until one of its operations is called.
/// Every start of typing is a sequence of its own: one already running goes on, and both write in turn.
/// </summary>
public sealed class TypeWriterEffect : TypedLabel
{
    /// <summary>False: start typing at creation; true: wait for an operation.</summary>
    public bool startText;
    /// <summary>Copies of the workshop, lab and achievements prompt flags, taken at creation.</summary>
    public int firstWorkShop, labPlayThrough, achievementPlayThrough;

    protected override void OnCreate()
    {
        achievementPlayThrough = Store.GetInt(PrefKeys.achieveLabPlayThrough);
        firstWorkShop = Store.GetInt(PrefKeys.firstWorkShopPlayThrough);
        labPlayThrough = Store.GetInt(PrefKeys.firstLabPlayThrough);
        if (!startText) StartTyping();
    }

    /// <summary>Starts typing.</summary>
    public void ClickMethod() => StartTyping();

    /// <summary>Types when the workshop prompt had not been seen as this label was made.</summary>
    public void workShopTutorialTrigger()
    {
        if (firstWorkShop == 0) StartTyping();
    }

    /// <summary>Types when the lab prompt had not been seen as this label was made.</summary>
    public void labTutorialTrigger()
    {
        if (labPlayThrough == 0) StartTyping();
    }

    /// <summary>Types when the achievements prompt had not been seen as this label was made.</summary>
    public void achieveTutorialTrigger()
    {
        if (achievementPlayThrough == 0) StartTyping();
    }

    protected override void Write(string typed)
    {
        if (GetComponent<Text>() is { } label) label.text = typed;
    }
}
