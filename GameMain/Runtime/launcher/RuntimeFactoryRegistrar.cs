/*
 * Registers the launcher's procedures and its localization helper by naming each type as a generic
 * argument, so a new procedure needs its own line here. GameEntry calls Register in OnCreate,
 * ahead of the work in its OnStart.
 */
using Qel.Framework;

namespace GameMain;

/// <summary>Tells the framework which procedures and helpers the launcher brings.</summary>
public static class RuntimeFactoryRegistrar
{
    public static void Register()
    {
        RegisterProcedures();
        RegisterHelpers();
    }

    public static void RegisterProcedures()
    {
        // Clearing comes first, so that a second call starts from an empty list instead of adding
        // to the earlier one; after the registrations it would discard them.
        ProcedureComponent.ClearProcedures();
        ProcedureComponent.RegisterProcedure<ProcedureClearCache>();
        ProcedureComponent.RegisterProcedure<ProcedureCreateDownloader>();
        ProcedureComponent.RegisterProcedure<ProcedureCreateFirstPackDownloader>();
        ProcedureComponent.RegisterProcedure<ProcedureDownloadFile>();
        ProcedureComponent.RegisterProcedure<ProcedureDownloadOver>();
        ProcedureComponent.RegisterProcedure<ProcedureGame>();
        ProcedureComponent.RegisterProcedure<ProcedureInitPackage>();
        ProcedureComponent.RegisterProcedure<ProcedureInitResources>();
        ProcedureComponent.RegisterProcedure<ProcedureLaunchLoad>();
        ProcedureComponent.RegisterProcedure<ProcedureLoadAssembly>();
        ProcedureComponent.RegisterProcedure<ProcedurePreload>();
        ProcedureComponent.RegisterProcedure<ProcedureSplash>();
        ProcedureComponent.RegisterProcedure<ProcedureStartGame>();
        ProcedureComponent.RegisterProcedure<ProcedureUpdateManifest>();
        ProcedureComponent.RegisterProcedure<ProcedureUpdateVersion>();
        // The one procedure registered as the entrance, through a separate method; the order of
        // the lines above does not choose it.
        ProcedureComponent.RegisterEntranceProcedure<ProcedureLaunch>();
    }

    public static void RegisterHelpers() => Helper.RegisterHelper<JsonLocalizationHelper>();
}
