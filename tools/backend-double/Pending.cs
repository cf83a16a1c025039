/*
 * Defines group and battle registration as no-ops that add no routes.
 */
namespace Match3.Tools.BackendDouble;

public sealed partial class BackendDouble
{
    void RegisterGroups() { }
    void RegisterBattle() { }
}
