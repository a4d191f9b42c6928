namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Game.Services;

/// <summary>The services' steps of the harness: a world whose boot scene builds the service objects and screens, and the consent windows they show.</summary>
internal static class ServiceSteps
{
    extension(GameHarness game)
    {
        /// <summary>
        /// The service objects and screens in the boot scene over a fake ad network (and, when given, a
        /// remote-configuration client), with an empty second scene; booted, one frame run, listening to the
        /// consent decisions.
        /// </summary>
        public static GameHarness Services(
            NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork,
            IRemoteConfigService? remoteConfig = null,
            Action<IKeyValueStore>? stored = null,
            bool identifiers = true,
            IKeyValueStore? store = null)
        {
            var setup = new GameSetup
            {
                Reachability = reachability,
                RemoteConfig = remoteConfig,
                Save = stored,
                Identifiers = identifiers,
                Store = store,
            };
            var services = new GameHarness(setup, [new SceneDefinition("Boot", ServiceScreens.Build), new SceneDefinition("Level", _ => { })]);
            services.In(() => GDPRConsentManager.OnGDPRVerified += services.Decisions.Add);
            services.Boot();
            services.Frames(1);
            return services;
        }

        public GDPRConsentManager Consent => game.World.Registry.Find<GDPRConsentManager>()!;

        /// <summary>The names of the consent windows now shown.</summary>
        public List<string> OpenWindows()
        {
            var c = game.Consent;
            return new[] { c.consentWindow, c.consentManageDataWindow, c.consentSettingWindow, c.consentAlertWindow, c.fixConsentAlertWindow }
                .Where(w => w is { ActiveSelf: true })
                .Select(w => w!.Name)
                .ToList();
        }
    }
}
