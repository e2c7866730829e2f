/*
 * Tags each layout so that checks can select tables by kind.
 */
namespace CrashCourse.Tools.Tables;

internal enum TableKind
{
    BoostLevel,
    EngineLevel,
    UpgradePrice,
    Car,
    ReportEventAdjust,
    Part,
    PartPurchasePrice,
    Level,
    PartPurchaseOrder,
}
