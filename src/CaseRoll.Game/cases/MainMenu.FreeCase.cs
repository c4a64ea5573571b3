namespace CaseRoll.Game;

/// <summary>The free opening of a case paid by a rewarded video: the case's preview is put up while the video plays.</summary>
public sealed partial class MainMenu
{
    public Engine.Node caseop = null!, caseslist = null!, cross = null!;

    private void OfferFreeCase(int i)
    {
        Store.WriteInt("TempCase", i);
        var choose = casechoose.Casechoose;
        for (var j = 0; j < choose.b.Length; j++) { if (choose.b[j] is { } p) p.Active = j == i; }
        if (i is 3 or 4 or 5) choose.tempsp = weaps[i];
        if (i >= 0 && i < choose.b.Length && choose.b[i] is { } panel) choose.FillPreview(panel);
        opencasepan.Show();
        cross.Show();
    }

    private void ShowFreeCase()
    {
        caseop.Show();
        caseslist.Hide();
    }
}
