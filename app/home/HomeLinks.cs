/*
 * Fills static delegate hooks with lambdas, so callers reach the home forms and services without
 * naming them; a handler takes effect only once Plug has run, and looks up its target at each
 * call.
 */
namespace Match3.App;

/// <summary>Where the level flow hands over to the home screens: the after-level chain, the toast, the question dialog, the pre-level form.</summary>
public static class HomeLinks
{
    public static void Plug()
    {
        // Current is null while no GameHost is current, and the call is then skipped.
        AfterLevelLink.WonOverride = (isNew, coins, skip) => HomeScreenProcessServices.Current?.OnLevelWon(isNew, coins, skip);
        AfterLevelLink.LostOverride = isNew => HomeScreenProcessServices.Current?.OnLevelLost(isNew);
        ErrorPromptLink.Override = text => ErrorPromptUIForm.Toast(text);
        GuideLink.Override = form => GuideMrg.Current?.TriggerGuide(form);
        ConfirmLink.Override = (title, text, button, green) =>
        {
            var d = Forms.Open<ConfirmUIForm>();
            // With no dialog to ask in, the question counts as accepted, so the caller's flow goes
            // on.
            if (d == null) { green(); return; }
            d.SetContent(title, text, false, null);
            d.SetGreenButton(button, green);
        };
        MapLevelBtn.OpenLevelFront = (level, onClose) => LevelFrontUIForm.Show()?.Open(level, onClose);
        GuideItemPopup.OpenUnlock = (item, gift, done) =>
        {
            var f = LevelArrowUIForm.Show();
            // A guide step waits on done to move on, so it must run even when no card opens.
            if (f == null) done();
            else f.OpenUnlock(item, gift, done);
        };
    }
}
