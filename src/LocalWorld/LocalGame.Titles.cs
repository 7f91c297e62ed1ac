/*
 * Handles a title change under _gate: checks the role, its held titles and the title table, then
 * sets the role's TitleId or refuses with an error status.
 */
using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>Wearing a title (1906): one the role holds and whose time has not run out.</summary>
public sealed partial class LocalGame
{
    private void AddTitleAnswers() => Server.Answer<C2s_ChangeTitle>(C2s_ChangeTitle.Id, ChangeTitle);

    private StreamMsg ChangeTitle(C2s_ChangeTitle request)
    {
        var reply = new S2c_ChangeTitle { targetTitleId = request.targetTitleId };
        lock (_gate)
        {
            var role = RoleOf(request);
            // A row.Time of 0 skips the expiry test; otherwise a moved expiry equal to the clock's
            // time already counts as lapsed.
            if (role == null || !role.Titles.TryGetValue(request.targetTitleId, out var expires) || Tables.Get<TitleTemplate>(request.targetTitleId) is not { } row
                || (row.Time != 0 && RelativeDates.Moved(expires, Clock()) <= Clock()))
            {
                Log.Info("local game: title " + request.targetTitleId.ToString(CultureInfo.InvariantCulture) + " is not held or has lapsed");
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            // Reached only once the checks pass, so a refusal leaves TitleId unchanged.
            role.TitleId = request.targetTitleId;
        }
        return reply;
    }
}
