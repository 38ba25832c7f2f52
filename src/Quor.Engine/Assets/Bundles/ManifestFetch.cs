namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// Reading the bundle folder's manifest as a fetch that completes on a later frame. On success the loader
/// uses the new manifest and <see cref="Manifest"/> and <see cref="Bytes"/> hold it (the bytes can be kept
/// and parsed again later with <see cref="BundleManifest.Parse"/>); on failure <see cref="BundleOperation.Error"/>
/// says why and the loader keeps the manifest it had.
/// </summary>
public sealed class ManifestFetch : BundleOperation
{
    private readonly BundleLoader loader;
    private int framesLeft;

    internal ManifestFetch(BundleLoader loader, int frames)
    {
        this.loader = loader;
        framesLeft = Math.Max(1, frames);
    }

    public BundleManifest? Manifest { get; private set; }
    public byte[]? Bytes => Manifest?.Bytes;

    internal override bool Advance()
    {
        if (--framesLeft > 0) return false;
        Manifest = BundleManifest.Load(loader.Folder);
        if (Manifest == null) Error = $"no readable {BundleManifest.FILE_NAME} in {loader.Folder}";
        else loader.Manifest = Manifest;
        Finish();
        return true;
    }
}
