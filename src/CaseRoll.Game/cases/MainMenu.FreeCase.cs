namespace CaseRoll.Game;

/// <summary>The free opening of a case paid by a rewarded video: the case's preview is put up while the video plays.</summary>
public sealed partial class MainMenu
{
    private void OfferFreeCase(int i)
    {
        Store.WriteInt("TempCase", i);
    }

    private void ShowFreeCase()
    {
    }
}
