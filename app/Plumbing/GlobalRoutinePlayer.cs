namespace ToviSubmodules.ToviCommon.General.Scripts
{
    /// <summary>Scene host for the routines of plain services and adapters, which have no object of their own.</summary>
    internal class GlobalRoutinePlayer : Engine.Component
    {
    }
}
