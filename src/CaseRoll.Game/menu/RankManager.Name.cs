using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The first-run name entry.</summary>
public sealed partial class RankManager
{
    public Node inputnamepan = null!;
    public Node blockimg2 = null!;
    public Node savebtn = null!;

    /// <summary>While typing: the save button shows once the name has three characters or more.</summary>
    public void Inputchecknull(TextField field) => savebtn.Active = field.Text.EnumerateRunes().Count() > 2;

    /// <summary>The name entry's save button.</summary>
    public void SetName(TextField field)
    {
        if (field.Text.Length == 0) return;
        Store.WriteText(StoreKeys.Username, field.Text);
        blockimg2.Hide();
        inputnamepan.Hide();
        MainMenu.mainMenu.NameCheck();
        SaveLoad.saveload.Saving();
    }
}
