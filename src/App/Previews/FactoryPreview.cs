using Game.Layouts;

namespace Beltworks.App;

/// <summary>The factory preview scene ("--scene factory"), filled from --lines, --track-level and --boost.</summary>
static class FactoryPreview
{
    public static void Register(AppOptions options) =>
        FactoryScene.Register(options.Lines ?? FactoryScene.PreviewLines, options.TrackLevel ?? 1, options.Boost);
}
