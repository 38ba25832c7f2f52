using System.Text;
using Quor.Engine.Json;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The content loader's entry and the file helpers through which every document is read and written. Documents
/// are plain UTF-8 text; the encrypt and decrypt flags have no effect. A write goes to a side file of its own name
/// beside the document that then replaces it in one step, so a failed write leaves the old document whole, and the
/// caller is told whether it succeeded.
/// </summary>
public sealed partial class ExternalDataController : Component
{
    private static readonly UTF8Encoding utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The points of one document write, in order, at which <see cref="writeStep"/> is called.</summary>
    internal static readonly string[] WRITE_STEPS = { "create", "half-written", "written", "flushed", "moved" };

    /// <summary>Called at each point of a document write; tests throw from it to cut a write off there. Null in the game.</summary>
    internal static Action<string>? writeStep;

    static ExternalDataController() => TamblinGames.Core.Utils.StaticStateRegistry.Register(static () => writeStep = null);

    public BundlesController? bundlesController;
    public string url = "";
    public bool externalDataReady;

    /// <summary>The largest document read: the shipped ones are well under 1 MB.</summary>
    public const long MAX_DOCUMENT_BYTES = 16L << 20;

    /// <summary>
    /// The whole text of directoryPath + fileName; the empty text when the file is missing (logged, nothing is
    /// created), cannot be read, is not a regular file or is larger than <paramref name="maxBytes"/> (logged, see
    /// <see cref="DataFile"/>), or the file name is not a plain name.
    /// </summary>
    public static string LoadDataInPath(string directoryPath, string fileName, bool decrypt, long maxBytes = MAX_DOCUMENT_BYTES)
    {
        if (!DocumentNames.IsSafeSegment(fileName))
        {
            Debug.LogError("[LoadDataInPath] Refused file name '" + fileName + "'");
            return "";
        }
        var path = directoryPath + fileName;
        if (!File.Exists(path))
        {
            Debug.Log("Don't exists the file: " + path, Color.Red, Debug.Priority.Critical);
            return "";
        }
        try
        {
            return DataFile.ReadAllText(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(string.Format("[LoadDataInPath] Error loading {0}", fileName) + ": " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Writes the text to directoryPath + fileName (UTF-8, no byte-order mark), creating the folder when missing.
    /// True when the document is in place; false when the write failed (logged), the old document unchanged.
    /// </summary>
    public static bool SaveDataInPath(string directoryPath, string fileName, string data, bool encrypt)
    {
        if (!DocumentNames.IsSafeSegment(fileName))
        {
            Debug.LogError("[SaveDataInPath] Refused file name '" + fileName + "'");
            return false;
        }
        var path = directoryPath + fileName;
        try
        {
            if (directoryPath.Length > 0) Directory.CreateDirectory(directoryPath);
            writeStep?.Invoke("create");
            var bytes = utf8NoBom.GetBytes(data ?? "");
            AtomicFile.Write(path, stream =>
            {
                stream.Write(bytes, 0, bytes.Length / 2);
                writeStep?.Invoke("half-written");
                stream.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
                writeStep?.Invoke("written");
                stream.Flush();
                writeStep?.Invoke("flushed");
            });
            writeStep?.Invoke("moved");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogError(string.Format("[SaveDataInPath] Error saving {0}", fileName) + ": " + e.Message);
            return false;
        }
    }

    /// <summary><see cref="SaveDataInPath"/> with the pretty-printed JSON of the object.</summary>
    public static bool SaveObjectInPath(string directoryPath, string fileName, object obj, bool encrypt)
    {
        string text;
        try
        {
            text = SerializeWithPrettyPrint(obj);
        }
        catch (DocumentException e)
        {
            Debug.LogError(string.Format("[SaveDataInPath] Error saving {0}", fileName) + ": " + e.Message);
            return false;
        }
        return SaveDataInPath(directoryPath, fileName, text, encrypt);
    }

    /// <summary>The object as JSON: one tab per nesting level, the platform's line ends, properties before fields.</summary>
    public static string SerializeWithPrettyPrint(object obj) => DocumentWriter.Write(obj, indented: true);

    public static bool IsEncryptedFile(string directoryPath, string fileName) => true;

    public static bool IsEncryptedFileContent(string fileContent) => true;

    public static string DecryptString(string text) => text;

    /// <summary>The setting holding the pass phrase of <see cref="EncryptString"/>.</summary>
    public const string ENCRYPTION_PASSPHRASE_KEY = "EncryptionPassphrase";

    /// <summary>
    /// The text enciphered with the pass phrase of the setting <see cref="ENCRYPTION_PASSPHRASE_KEY"/>; an empty text is
    /// returned as it is. Throws <see cref="InvalidOperationException"/> when no pass phrase is configured, rather than
    /// handing the text back unprotected.
    /// </summary>
    public static string EncryptString(string plainText)
    {
        if (string.IsNullOrEmpty(plainText)) return plainText;
        var passPhrase = EngineServices.Settings.GetString(ENCRYPTION_PASSPHRASE_KEY, "");
        if (passPhrase.Length == 0) throw new InvalidOperationException("no pass phrase is configured in the setting " + ENCRYPTION_PASSPHRASE_KEY);
        return Core.Utils.Encrypter.EncryptRijndael(plainText, passPhrase);
    }
}
