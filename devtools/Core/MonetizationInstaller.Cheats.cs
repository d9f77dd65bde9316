using Engine;
using Engine.DI;
using Tovi_common.Cheats;

namespace ToviSubmodules.ToviCommon.General.Installers
{
    public static partial class MonetizationInstaller
    {
        // Registration 4: the developer layer, from the CheatService component of a new copy of the template, made at start.
        static partial void InstallCheatService(DiContainer container, SceneObject cheatServiceTemplate)
        {
            container.Bind<CheatService>().FromComponentInNewCopy(cheatServiceTemplate).AsSingle().NonLazy();
        }
    }
}
