using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The case list: the free video openings with their countdowns.</summary>
internal static class CasesBuilder
{
    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var panel = menu.casepan;
        var row = Ui.Panel(panel, "FreeCases", 20, 80, 1120, 200, Theme.Panel);
        var buttons = new Node[3];
        var timers = new Label[3];
        for (var i = 0; i < 3; i++)
        {
            var number = 3 + i;
            var slot = Ui.Panel(row, "FreeCase" + number, 20 + i * 366, 16, 346, 168, Theme.Panel2, 12);
            Ui.Picture(slot, "CasePicture", 10, 14, 160, 120, b.Platform.Pictures.Single("Cases/case_" + number));
            b.Labels.free.Add(Ui.Text(slot, "free", 180, 14, 156, 36, "", 24, Theme.Good, bold: true));
            timers[i] = Ui.Text(slot, "timeto" + (i + 1), 180, 50, 156, 64, "", 16, Theme.Muted);
            var watch = Ui.Button(slot, "rewardbut" + (i + 1), 180, 118, 156, 40, "", ButtonStyle.Accent, 18);
            b.Labels.caseopen.Add(watch.Caption);
            b.Clicky(watch.Button);
            buttons[i] = watch.Node;
        }
        (menu.rewardbut1, menu.rewardbut2, menu.rewardbut3) = (buttons[0], buttons[1], buttons[2]);
        (menu.timeto1, menu.timeto2, menu.timeto3) = (timers[0], timers[1], timers[2]);
    }
}
