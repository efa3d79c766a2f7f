/*
 * Finds the questions of classic and event levels and their pictures, trying the nearest source
 * first: the saved file, for classic levels the shipped copy, then the content servers. A server
 * answer is deciphered, checked with IsUsable and held back until the pictures it names are on
 * disk; a routine waits for them on the counters of a PreloadState. Results come through
 * callbacks, where null or false means that no usable level or picture was found. Level files are
 * read, written and deleted through the ordered file tasks, while pictures use the texture cache
 * and direct file calls.
 */
using System.Collections;
using System.Globalization;
using Dravolt.DataManager;
using Dravolt.DataManager.Order;
using Dravolt.DataManager.Provider;
using Dravolt.Tools;
using Engine.Logging;
using Engine.Rendering;

namespace Client.Core;

/// <summary>Question levels and their pictures: saved, shipped and downloaded; classic and event.</summary>
public partial class AppData
{
    /// <summary>The questions of one level.</summary>
    public const int QuestionsPerLevel = 5;

    /// <summary>Whether a level's questions can be played: an array without a missing element whose keys are all
    /// content keys.</summary>
    public static bool IsUsable(QuestionInfo[]? questions) =>
        questions is not null && questions.All(q => q is not null && ContentKeys.IsValidKey(q.Key));

    /// <summary>Classic level N of the category is saved, or listed as shipped.</summary>
    public bool IsExistLevel(string category, int level)
    {
        // Only the presence of a file counts here; its content is not parsed, so a level can exist
        // and still give no usable questions when it is loaded.
        var name = LevelFileName(level);
        return (ClassicLevelFile(category, _filePaths.QuestionsFilenameTemplate, name) is { } file && DM.Files.Exist(file))
            || (EmbeddedClassicLevelFile(category, _filePaths.QuestionsFilenameTemplate, name) is { } shipped && EmbeddedFiles.IsFileExist(shipped));
    }

    /// <summary>
    /// Fetches a classic level ahead of play: true at once when it is saved or shipped; otherwise it is downloaded
    /// with its pictures and written, and <paramref name="onLoaded"/> gets the write's result.
    /// </summary>
    public void PreloadLevel(string category, int level, int expected, ServerRequestControl? requestControl, Action<bool> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (ClassicLevelFolder(category) is not { } folder
            || ClassicLevelFile(category, _filePaths.QuestionsFilenameTemplate, LevelFileName(level)) is not { } file)
        {
            onLoaded(false);
            return;
        }

        DM.InitFolder(folder);
        if (IsExistLevel(category, level))
        {
            onLoaded(true);
            return;
        }

        // A failed download writes no level file, so the level still does not exist afterwards and
        // a later call tries again. Pictures that did arrive stay on disk and are not fetched
        // twice.
        LoadServerQuestions(category, level, expected, null, requestControl, questions =>
        {
            if (questions is null)
            {
                onLoaded(false);
                return;
            }

            SaveQuestions(file, questions, onLoaded);
        });
    }

    /// <summary>The questions of a classic level: saved, shipped, then downloaded with their pictures (the level file
    /// itself is not written on this path). Nothing when none is usable.</summary>
    public void LoadQuestions(
        string category, int level, int expected, Action<float>? progress, ServerRequestControl? requestControl, Action<QuestionInfo[]?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        // The last argument, false, lets the shipped copy answer when the saved file is missing or
        // unusable. An empty array is usable too, so it ends the search here just as a full level
        // does.
        LoadLocalQuestions(category, level, local =>
        {
            if (local is not null)
            {
                onLoaded(local);
                return;
            }

            LoadServerQuestions(category, level, expected, progress, requestControl, onLoaded);
        }, false);
    }

    /// <summary>Deletes the saved classic level and its pictures, each with its ".tmp" sibling; shipped copies stay.</summary>
    public void RemoveLevel(string category, int level, QuestionInfo[] questions)
    {
        ArgumentNullException.ThrowIfNull(questions);
        if (ClassicLevelFile(category, _filePaths.QuestionsFilenameTemplate, LevelFileName(level)) is { } file)
        {
            RemoveOrdered(file);
        }

        foreach (var question in questions)
        {
            // The picture file is named after the question's key, not after its image path; the
            // image only tells whether there is a picture to delete. A missing question in the
            // array is skipped.
            if (!string.IsNullOrEmpty(question?.Image) && ClassicLevelFile(category, _filePaths.QuestionPreviewFilenameTemplate, question.Key) is { } picture)
            {
                RemoveOrdered(picture);
            }
        }
    }

    /// <summary>The deciphered text of the category's last question index ("last-category-index/G/K"), or empty text.</summary>
    public void LoadLastCategoryIndex(string category, Action<string> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var group = PathsClassicGroup;
        if (!ContentKeys.IsValidKey(category) || group.Length == 0)
        {
            onLoaded("");
            return;
        }

        // The order task delivers the text still enciphered. Decipher gives null when that fails,
        // which becomes empty text here, so the caller needs no null check.
        DM.OrderTask.GetOrderTaskBuilder<string>(
                OrderTaskProvider.ServersAll, OrderTaskResultDataType.String, _filePaths.GetClassicLastIndexUrl(group) + "/" + category, ContentTaskPriority)
            .SetCallback((string? text) => onLoaded(Decipher(text) ?? ""))
            .BuildAndOrder();
    }

    /// <summary>Refreshes the repeat marks of levels N and N + 1 after the server told the category's last index;
    /// <paramref name="onEnded"/> follows the second.</summary>
    public void UpdateClassicLevelsAfterDownloadExpectedIndex(
        string category, int level, int lastIndex, Action<CurrentLevelProgress>? updateProgressAction, Action onEnded)
    {
        ArgumentNullException.ThrowIfNull(onEnded);
        // The second level starts only from the first one's end callback, so the two never load
        // and save the progress at the same time, and onEnded runs after both.
        UpdateClassicQuestionsInfoLastUpdate(category, level, lastIndex, updateProgressAction, () =>
            UpdateClassicQuestionsInfoLastUpdate(category, level + 1, lastIndex, updateProgressAction, onEnded));
    }

    /// <summary>A classic question picture: the cache, the saved or shipped file, then the servers (written when
    /// it came).</summary>
    public void LoadQuestionPreview(string category, string key, string? image, Action<Texture2D?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        // A refused key makes the file null, and LoadPreview then answers null without looking at
        // the cache or the servers.
        var name = ContentKeys.FileName(_filePaths.QuestionPreviewFilenameTemplate, key);
        var file = name is null ? null : ClassicLevelFile(category, _filePaths.QuestionPreviewFilenameTemplate, key);
        var shipped = name is null ? null : EmbeddedClassicLevelFile(category, _filePaths.QuestionPreviewFilenameTemplate, key);
        LoadPreview(key, image, file, shipped, onLoaded);
    }

    /// <summary>
    /// Question pictures are cached under the bare question key, the name LoadPreview gives them,
    /// so the category unload works for them unchanged.
    /// </summary>
    public void UnloadQuestionPreview(string key) => UnloadCategoryPreview(key);

    /// <summary>The event level file of the first active event exists.</summary>
    public bool IsExistLevelEvent(int level) => EventLevelFile(FirstEventId(), level) is { } file && DM.Files.Exist(file);

    /// <summary>The versions of the event level's questions, or nothing.</summary>
    public void LoadMetaInfoLevelEvent(int level, Action<float>? progress, ServerRequestControl? requestControl, Action<List<QuestionMetaInfo>?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var group = PathsEventGroup;
        if (FirstEventId() is not { } eventId || group.Length == 0 || EventRequest(_filePaths.ServerEventLevelMetaPathTemplate, group, eventId, level) is not { } path)
        {
            onLoaded(null);
            return;
        }

        LoadEnciphered<List<QuestionMetaInfo>>(path, requestControl, onLoaded);
    }

    /// <summary>The questions of an event level: the saved file, else downloaded with their pictures and written
    /// (a failed download writes an empty value, which reads as no level).</summary>
    public void LoadQuestionsEvent(int level, Action<float>? progress, ServerRequestControl? requestControl, Action<QuestionInfo[]?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (FirstEventId() is not { } eventId || EventLevelFile(eventId, level) is not { } file)
        {
            onLoaded(null);
            return;
        }

        LoadLocalQuestionsEvent(level, local =>
        {
            if (local is not null)
            {
                onLoaded(local);
                return;
            }

            // The callback hands over the downloaded questions whatever the write's result, and
            // only once the write has ended. After a failure the caller gets null while the file
            // holds an empty array, which LoadLocalQuestionsEvent turns into null, so the next
            // load asks the servers again.
            LoadServerQuestionsEvent(eventId, level, progress, requestControl, questions =>
                DM.OrderTask.GetOrderTaskBuilder<QuestionInfo[]?>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, file, ContentTaskPriority)
                    .SetSaveObj(questions ?? (QuestionInfo[]?)[])
                    .SetCallback((bool _) => onLoaded(questions))
                    .BuildAndOrder());
        });
    }

    /// <summary>The usable questions of the event level file, or nothing.</summary>
    public void LoadLocalQuestionsEvent(int level, Action<QuestionInfo[]?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (EventLevelFile(FirstEventId(), level) is not { } file || !DM.Files.Exist(file))
        {
            onLoaded(null);
            return;
        }

        // IsUsable accepts an empty array, so the length is checked as well: an empty array is
        // what a failed event download leaves in the file.
        LoadQuestionsFile(file, questions => onLoaded(questions is { Length: > 0 } ? questions : null));
    }

    /// <summary>Deletes the event level file and its pictures, each with its ".tmp" sibling.</summary>
    public void RemoveLevelEvent(int level, QuestionInfo[] questions)
    {
        ArgumentNullException.ThrowIfNull(questions);
        var eventId = FirstEventId();
        if (EventLevelFolder(eventId) is not { } folder)
        {
            return;
        }

        if (EventLevelFile(eventId, level) is { } file)
        {
            RemoveOrdered(file);
        }

        foreach (var question in questions)
        {
            if (!string.IsNullOrEmpty(question?.Image) && ContentKeys.FileName(_filePaths.QuestionPreviewFilenameTemplate, question.Key) is { } name)
            {
                RemoveOrdered(Path.Combine(folder, name));
            }
        }
    }

    /// <summary>An event question picture: the cache, the saved file, then the servers (written when it came).</summary>
    public void LoadQuestionPreviewEvent(string key, string? image, Action<Texture2D?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (EventLevelFolder() is not { } folder || ContentKeys.FileName(_filePaths.QuestionPreviewFilenameTemplate, key) is not { } name)
        {
            onLoaded(null);
            return;
        }

        // The null stands for the shipped copy: event pictures have none, so the search goes from
        // the saved file straight to the servers.
        LoadPreview(key, image, Path.Combine(folder, name), null, onLoaded);
    }

    /// <summary>The event level file read as a JSON level in progress; no caller in the game.</summary>
    public virtual void LoadLocalLevelEvent(int level, Action<CurrentLevelProgress?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (EventLevelFile(FirstEventId(), level) is not { } file)
        {
            onLoaded(null);
            return;
        }

        DM.OrderTask.GetOrderTaskBuilder<CurrentLevelProgress>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, file, ContentTaskPriority)
            .SetCallback(onLoaded)
            .BuildAndOrder();
    }

    /// <summary>
    /// The culture is fixed so that a level gives the same file name on every device; level 12 is
    /// "12".
    /// </summary>
    private static string LevelFileName(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Null when there is no event folder or the name is refused; callers take that as "no such
    /// level" and touch no file.
    /// </summary>
    private string? EventLevelFile(string? eventId, int level) =>
        EventLevelFolder(eventId) is { } folder && ContentKeys.FileName(_filePaths.QuestionsFilenameTemplate, LevelFileName(level)) is { } name
            ? Path.Combine(folder, name)
            : null;

    /// <summary>
    /// Fills the template with the group, the event, the level's first question number and that
    /// number plus five: level 2 gives 10 and 15. A template that is malformed or asks for a fifth
    /// value throws FormatException, which becomes null here, so no request is sent.
    /// </summary>
    private static string? EventRequest(string template, string group, string eventId, int level)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, group, eventId, level * QuestionsPerLevel, (level * QuestionsPerLevel) + QuestionsPerLevel);
        }
        catch (FormatException)
        {
            Log.Warning($"{LogTag} event request template \"{template}\" does not fit");
            return null;
        }
    }

    /// <summary>
    /// Looks on the device only: the saved file, then the shipped copy unless skipEmbedded is set.
    /// The callback gets null when neither gives usable questions, and the caller decides whether
    /// to go to the servers.
    /// </summary>
    private void LoadLocalQuestions(string category, int level, Action<QuestionInfo[]?> onLoaded, bool skipEmbedded)
    {
        var name = LevelFileName(level);
        var file = ClassicLevelFile(category, _filePaths.QuestionsFilenameTemplate, name);
        var shipped = skipEmbedded ? null : EmbeddedClassicLevelFile(category, _filePaths.QuestionsFilenameTemplate, name);
        if (file is null)
        {
            onLoaded(null);
            return;
        }

        // Shared by the two ways of missing a saved level: no file at all, or a file whose
        // questions are not usable.
        void Embedded()
        {
            if (shipped is null || !EmbeddedFiles.IsFileExist(shipped))
            {
                onLoaded(null);
                return;
            }

            LoadEmbeddedQuestions(shipped, onLoaded);
        }

        // The temporary sibling counts as well: when only it is there, the file task still gets to
        // read the level before the shipped copy is considered.
        if (!DM.Files.Exist(file) && !DM.Files.Exist(FileProvider.GetTempPath(file)))
        {
            Embedded();
            return;
        }

        LoadQuestionsFile(file, questions =>
        {
            if (questions is not null)
            {
                onLoaded(questions);
            }
            else
            {
                Embedded();
            }
        });
    }

    private static void LoadEmbeddedQuestions(string shipped, Action<QuestionInfo[]?> onLoaded) =>
        DM.Streaming.LoadJsonAsync<QuestionInfo[]>(ShippedAddress(shipped), questions => onLoaded(IsUsable(questions) ? questions : null));

    /// <summary>
    /// Reading goes through the same ordered tasks as SaveQuestions and RemoveOrdered. Questions
    /// that fail IsUsable are reported as null, so callers need no check of their own, except for
    /// an empty array.
    /// </summary>
    private static void LoadQuestionsFile(string file, Action<QuestionInfo[]?> onLoaded) =>
        DM.OrderTask.GetOrderTaskBuilder<QuestionInfo[]>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, file, ContentTaskPriority)
            .SetCallback(questions => onLoaded(IsUsable(questions) ? questions : null))
            .BuildAndOrder();

    /// <summary>
    /// Giving the task an object to save makes it a write, and the callback then gets the write's
    /// result instead of questions.
    /// </summary>
    private static void SaveQuestions(string file, QuestionInfo[] questions, Action<bool>? onSaved) =>
        DM.OrderTask.GetOrderTaskBuilder<QuestionInfo[]>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, file, ContentTaskPriority)
            .SetSaveObj(questions)
            .SetCallback(onSaved)
            .BuildAndOrder();

    /// <summary>
    /// Neither reads nor writes the level file; that is left to the caller. It does write the
    /// pictures, and reports the questions only when all of them are on disk.
    /// </summary>
    private void LoadServerQuestions(
        string category, int level, int expected, Action<float>? progress, ServerRequestControl? requestControl, Action<QuestionInfo[]?> onLoaded)
    {
        var group = PathsClassicGroup;
        if (ClassicLevelFolder(category) is not { } folder)
        {
            onLoaded(null);
            return;
        }

        DM.InitFolder(folder);
        string path;
        try
        {
            // The values are the group, the category, the first question number, the expected
            // count and the first number plus five. Level 3 with 12 expected gives 15, 12 and 20
            // for the last three; their order must match the template's placeholders.
            path = string.Format(
                CultureInfo.InvariantCulture, _filePaths.ServerLevelPathTemplate, group, category, level * QuestionsPerLevel, expected,
                (level * QuestionsPerLevel) + QuestionsPerLevel);
        }
        catch (FormatException)
        {
            Log.Warning($"{LogTag} level request template does not fit");
            onLoaded(null);
            return;
        }

        LoadEnciphered<QuestionInfo[]>(path, requestControl, questions =>
        {
            if (!IsUsable(questions))
            {
                onLoaded(null);
                return;
            }

            // One missing picture turns the whole level into null, so a level is never handed over
            // that would have to fetch its pictures during play.
            PreloadLevelImages(category, folder, questions!, progress, ok => onLoaded(ok ? questions : null));
        });
    }

    private void LoadServerQuestionsEvent(string eventId, int level, Action<float>? progress, ServerRequestControl? requestControl, Action<QuestionInfo[]?> onLoaded)
    {
        var group = PathsEventGroup;
        if (EventLevelFolder(eventId) is not { } folder || EventRequest(_filePaths.ServerEventLevelPathTemplate, group, eventId, level) is not { } path)
        {
            onLoaded(null);
            return;
        }

        DM.InitFolder(folder);
        LoadEnciphered<QuestionInfo[]>(path, requestControl, questions =>
        {
            if (!IsUsable(questions))
            {
                onLoaded(null);
                return;
            }

            // Unlike a classic level, an event level waits for no big category picture, so its
            // pending count starts at zero.
            RoutineHost.StartRoutineStatic(PreloadLevelImagesEventRoutine(folder, questions!, progress, ok => onLoaded(ok ? questions : null)));
        });
    }

    private void PreloadLevelImages(string category, string folder, QuestionInfo[] questions, Action<float>? progress, Action<bool> onComplete) =>
        RoutineHost.StartRoutineStatic(PreloadLevelImagesRoutine(category, folder, questions, progress, onComplete));

    /// <summary>
    /// Has no yield of its own, so its body runs at the call and the category picture is requested
    /// before the routine takes its first step.
    /// </summary>
    private IEnumerator PreloadLevelImagesRoutine(string category, string folder, QuestionInfo[] questions, Action<float>? progress, Action<bool> onComplete)
    {
        // The category picture is counted as pending before it is asked for, because
        // PreloadCategoryPreviewBig can answer at once when the file exists. Starting from zero,
        // that answer would bring the count to -1 and the wait would end one picture too early.
        var state = new PreloadState(questions.Length, progress) { Pending = 1 };
        // The category picture does not move the progress, which counts questions only, but its
        // failure still fails the level.
        PreloadCategoryPreviewBig(category, ok => state.End(ok, countsAsReady: false), null);
        return WaitForPictures(folder, questions, state, onComplete);
    }

    private IEnumerator PreloadLevelImagesEventRoutine(string folder, QuestionInfo[] questions, Action<float>? progress, Action<bool> onComplete) =>
        WaitForPictures(folder, questions, new PreloadState(questions.Length, progress), onComplete);

    /// <summary>
    /// Starts the downloads of all missing pictures in one step, without waiting between them, then
    /// yields until none is pending. The callbacks change the shared state while the routine waits.
    /// </summary>
    private IEnumerator WaitForPictures(string folder, QuestionInfo[] questions, PreloadState state, Action<bool> onComplete)
    {
        foreach (var question in questions)
        {
            if (string.IsNullOrEmpty(question.Image))
            {
                // A question without a picture counts as ready, otherwise the progress could not
                // reach 1 for a level that has some.
                state.Ready();
                continue;
            }

            if (ContentKeys.FileName(_filePaths.QuestionPreviewFilenameTemplate, question.Key) is not { } name || !IsPicturePath(question.Image))
            {
                // The loop goes on after a refusal: the level is lost, but the other pictures are
                // still fetched and a later attempt finds them on disk.
                state.Failed = true;
                continue;
            }

            var file = Path.Combine(folder, name);
            if (DM.Files.Exist(file))
            {
                state.Ready();
                continue;
            }

            // Counted before the request starts, so that an answer arriving during the call still
            // finds its own entry to take off. The entry is removed only after the write, so a
            // ready picture is a written one.
            state.Pending++;
            DM.Server.LoadBytesAsync(PictureRequest(question.Image), null, bytes =>
                DM.Files.SaveBytesAsync(file, bytes, ok => state.End(ok, countsAsReady: true)));
        }

        while (state.Pending > 0)
        {
            yield return null;
        }

        // Runs once, after the last pending picture, even if a failure was known earlier; no
        // download of this level is still writing when the caller goes on.
        onComplete(!state.Failed);
    }

    /// <summary>A picture path from a question record: a relative request path, else refused with a warning.</summary>
    private static bool IsPicturePath(string image)
    {
        if (ServerProvider.IsRelativeRequestPath(image))
        {
            return true;
        }

        Log.Warning($"{LogTag} question picture path refused: {ContentKeys.Describe(image)}");
        return false;
    }

    private void UpdateClassicQuestionsInfoLastUpdate(
        string category, int level, int lastIndex, Action<CurrentLevelProgress>? updateProgressAction, Action onEnded)
    {
        // The shipped copy is skipped (the true at the end), so a level that exists only as
        // shipped is neither marked nor written out as a saved file.
        LoadLocalQuestions(category, level, questions =>
        {
            if (questions is null || ClassicLevelFile(category, _filePaths.QuestionsFilenameTemplate, LevelFileName(level)) is not { } file)
            {
                onEnded();
                return;
            }

            // The level's first question number decides for all its questions. With a last index
            // of 20, level 4 starts at 20 and is marked, while level 3 starts at 15 and is not.
            // Marks are only set here; a mark already present stays.
            var looped = level * QuestionsPerLevel >= lastIndex;
            if (looped)
            {
                foreach (var question in questions)
                {
                    question.IsLooped = true;
                }
            }

            SaveQuestions(file, questions, _ =>
            {
                // The category state is the number of the level to be played next, so the progress
                // is touched only for that level. The progress holds its own questions, and
                // marking the level file alone would leave them without the marks.
                if (level != GetCategoryState(category))
                {
                    onEnded();
                    return;
                }

                LoadCurrentProgress(progress =>
                {
                    if (progress is null)
                    {
                        onEnded();
                        return;
                    }

                    if (looped)
                    {
                        foreach (var question in progress.Questions)
                        {
                            question.IsLooped = true;
                        }
                    }

                    // The caller sees the progress after the marks are set and before it is saved,
                    // so changes it makes to this object are part of the save.
                    updateProgressAction?.Invoke(progress);
                    SaveCurrentProgress(progress, _ => onEnded());
                });
            });
        }, true);
    }

    /// <summary>The picture of a question: the cache, the saved file, the shipped copy, then the servers.</summary>
    private void LoadPreview(string key, string? image, string? file, string? shipped, Action<Texture2D?> onLoaded)
    {
        if (file is null)
        {
            onLoaded(null);
            return;
        }

        // The cache is asked first, under the question's key; a hit needs neither the disk nor an
        // image path.
        if (TexturesManager.GetTexture(key) is { } cached)
        {
            onLoaded(cached);
            return;
        }

        // The last resort of each branch below. Without a usable image path there is nothing to
        // ask for, and the answer is null.
        void FromServer()
        {
            if (string.IsNullOrEmpty(image) || !IsPicturePath(image))
            {
                onLoaded(null);
                return;
            }

            DM.Server.LoadBytesAsync(PictureRequest(image), null, bytes =>
            {
                // The picture goes to the caller without waiting for the write. Empty bytes are
                // passed on as well, so that the decode still reports back, but they are not
                // saved.
                DecodePicture(key, bytes, onLoaded);
                if (bytes is { Length: > 0 })
                {
                    DM.InitFolder(Path.GetDirectoryName(file)!);
                    DM.Files.SaveBytesAsync(file, bytes, null);
                }
            });
        }

        DM.Files.LoadBytesAsync(file, bytes =>
        {
            if (bytes is { Length: > 0 })
            {
                // A saved file that does not decode sends the search to the servers, passing over
                // the shipped copy; a new download then replaces the file.
                DecodePicture(key, bytes, picture =>
                {
                    if (picture is not null)
                    {
                        onLoaded(picture);
                    }
                    else
                    {
                        FromServer();
                    }
                });
                return;
            }

            if (shipped is null || !IsShipped(shipped))
            {
                FromServer();
                return;
            }

            DM.Streaming.LoadBytesAsync(ShippedAddress(shipped), shippedBytes =>
            {
                if (shippedBytes is { Length: > 0 })
                {
                    DecodePicture(key, shippedBytes, picture =>
                    {
                        if (picture is not null)
                        {
                            onLoaded(picture);
                        }
                        else
                        {
                            FromServer();
                        }
                    });
                }
                else
                {
                    FromServer();
                }
            });
        });
    }

    /// <summary>Deletes a file and its sibling through the ordered file tasks, after any save of it already ordered.</summary>
    private static void RemoveOrdered(string file) =>
        DM.OrderTask.OrderRemove(file, () => DM.Files.Remove(file, true), null, ContentTaskPriority);

    /// <summary>The counters of one level's picture downloads.</summary>
    private sealed class PreloadState(int total, Action<float>? progress)
    {
        /// <summary>
        /// Questions whose picture is on disk or that have none; the category picture is not
        /// included.
        /// </summary>
        private int _ready;

        /// <summary>
        /// Downloads started and not yet written. WaitForPictures ends when this reaches zero, so
        /// each increase needs exactly one call of End.
        /// </summary>
        public int Pending { get; set; }

        /// <summary>
        /// Once true it stays true, so a later success cannot hide an earlier failure.
        /// </summary>
        public bool Failed { get; set; }

        public void Ready()
        {
            _ready++;
            // The cast comes before the division: 2 of 5 gives 0.4, where whole numbers would give
            // 0. A total of zero reports 1 instead of dividing.
            progress?.Invoke(total == 0 ? 1f : (float)_ready / total);
        }

        public void End(bool ok, bool countsAsReady)
        {
            // Taken off for a failure too, otherwise the waiting routine would never end.
            Pending--;
            if (!ok)
            {
                Failed = true;
            }
            else if (countsAsReady)
            {
                Ready();
            }
        }
    }
}
