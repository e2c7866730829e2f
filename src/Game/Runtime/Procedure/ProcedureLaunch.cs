using CrashCourse.Engine.Tasks;
using CrashCourse.Framework.Procedure;

namespace CrashCourse.Game;

/// <summary>
/// The entry procedure: runs the start-up chain once, step after step, then hands over to <see cref="ProcedureGame"/>.
/// A failing step ends the chain there; it is logged and shown on the error overlay, the game stays here, and the
/// host ends with exit code 1.
/// </summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    protected override void OnEnter(ProcedureManager procedureOwner)
    {
        base.OnEnter(procedureOwner);
        InitGame(procedureOwner).Forget();
    }

    private async Task InitGame(ProcedureManager procedureOwner)
    {
        string step = nameof(GameLayerMatrix) + "." + nameof(GameLayerMatrix.Apply);
        try
        {
            GameLayerMatrix.Apply();
            step = nameof(SystemUtility.InitFundamentalSystemsAsync);
            await SystemUtility.InitFundamentalSystemsAsync();
            step = nameof(SystemUtility.LoadTables);
            await SystemUtility.LoadTables();
            step = nameof(SystemUtility.LoadLevelTable);
            await SystemUtility.LoadLevelTable();
            step = nameof(SystemUtility.LoadFundamentalUIResource);
            await SystemUtility.LoadFundamentalUIResource();
            step = nameof(QualitySystem);
            SystemEntry.AddSystem(new QualitySystem());
            step = nameof(AdvertisementSystem);
            SystemEntry.AddSystem(new AdvertisementSystem());
            step = nameof(SystemUtility.InitSdkAsync);
            await SystemUtility.InitSdkAsync();
            step = nameof(ReportEventSystem);
            SystemEntry.AddSystem(new ReportEventSystem());
            ReportEventSystem.Get()?.ReportGameLaunch();
            step = nameof(ProcedureGame);
            ChangeState<ProcedureGame>(procedureOwner);
        }
        catch (Exception e)
        {
            StartupFailure.ReportStartup("Start-up step " + step, "-", e);
        }
    }
}
