/*
 * Checks that progress, inventory, settings and statistics survive being stored as text and read
 * back, and that unreadable text never costs the player the only copy. Most tests start the game
 * with StartGame, change the model, call DataPersistence.Save, then use world.NewProcess to drop
 * the statics and start again over the same data folder. Snapshot turns the state into text so
 * that two processes can be compared. Layered, XmlOf and Integrity build stored texts by hand,
 * from the XML outwards, for the damaged and older forms. Preferences set by hand need Prefs.Save
 * before NewProcess, since only what is on disk survives it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Framework;
using Framework.Data;
using Framework.Data.Serialization;
using Game.Core;

namespace Game.Tests;

public sealed class SavegameTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test, so each one gets its
    /// own data folder and freshly reset statics.
    /// </summary>
    private readonly SavegameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>What the start-up does: read the text, decode it, then the model's initialisation applies it.</summary>
    private static LevelManager StartGame(params int[] sizes)
    {
        DataPersistence.PreloadSavegameData();
        DataPersistence.PreloadSavegame();
        var manager = SavegameWorld.Manager(sizes);
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// Read from the preferences on each use, so a value taken before a save has to be kept in a
    /// local to be compared with the one after it.
    /// </summary>
    private static string Stored => Prefs.GetString(DataPersistence.SavegamePreference);

    /// <summary>Every field of the model and of the record that is not rebuilt from the model.</summary>
    private static string Snapshot(LevelManager manager, ADTrackingData? statistics)
    {
        var text = new StringBuilder();
        foreach (var episode in manager.Episodes)
        {
            // Puzzle parts are written as digits in index order, so a puzzle with only part 1
            // found reads [010000].
            text.Append($"E{episode.Index} {episode.CurrentState} [{string.Concat(episode.Puzzle.PuzzleParts.Select(p => p ? 1 : 0))}]:");
            foreach (var l in episode.LevelInEpisode)
                text.Append($" {l.CurrentState}/{l.Score}/{l.StarRating}/{l.PuzzleGathered}/{l.AllCoinsGathered}/{l.TriesToSuccess}/{l.PuzzlePartTries}");
            text.AppendLine();
        }
        // Items appear in the inventory's own enumeration order, so that order is part of what the
        // comparison with EarlierBuildSnapshot checks.
        text.AppendLine(string.Join(" ", InventorySystem.instance.Inventory.Select(i => $"{i.Key}={i.Value.Balance}")));
        var r = DataPersistence.NewSavegame!;
        // Null texts are printed as "-", which keeps a missing locale or rating date distinct from
        // an empty one.
        text.AppendLine($"{r.SoundMuted} {r.MusicMuted} {r.ParticipatedInSurvey} {r.FirstAdShown} {r.OpenedEpisode} {r.LastStart} {r.SelectedLocale ?? "-"} {r.Rating.Last ?? "-"} {r.Rating.Rated}");
        // Without statistics the last line is left out, so a record that wrongly gained or lost
        // them also shows up as a difference in the text.
        if (statistics is not null)
        {
            text.Append($"{statistics.currentWinStreak} {statistics.currentLoseStreak} {Stat(statistics.globalData)}:");
            foreach (var level in statistics.levels)
                text.Append(' ').Append(Stat(level));
        }
        return text.ToString();
    }

    private static string Stat(ADTrackingData.LevelData d) =>
        $"{d.episode}.{d.index}/{d.timePlayed}/{d.startCounter}/{d.winCounter}/{d.loseCounter}";

    private static void Play(LevelManager manager, int e, int l, int score, int stars, bool won)
    {
        // SetProgressForCurrentLevel works on whichever level was chosen last, so the choice has
        // to come first.
        manager.SetCurrentLevel(e, l);
        manager.SetProgressForCurrentLevel(score, stars, won);
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below. "fresh" has no case and leaves the
    /// new game untouched; a misspelled name would silently do the same.
    /// </summary>
    public static TheoryData<string> ModelStates => new() { "fresh", "mid-episode", "episode completed with puzzle", "bonus level played", "inventory after purchases", "statistics and settings" };

    [Theory]
    [MemberData(nameof(ModelStates))]
    public void Save_then_load_in_a_new_process_restores_every_field(string state)
    {
        var manager = StartGame();
        ADTrackingData? statistics = null;
        switch (state)
        {
            case "mid-episode":
                // Level (0, 1) is lost twice before it is won, so its try counters have gone
                // through failures as well as a success when the state is saved.
                Play(manager, 0, 0, 1200, 2, true);
                Play(manager, 0, 1, 0, 0, false);
                Play(manager, 0, 1, 0, 0, false);
                manager.GetLevelByIndex(0, 1)!.PuzzleGathered = true;
                manager.GetEpisodeByIndex(0)!.Puzzle.AddPart(1);
                Play(manager, 0, 1, 900, 3, true);
                manager.GetLevelByIndex(0, 0)!.AllCoinsGathered = true;
                manager.GetLevelByIndex(0, 2)!.Unlock();
                break;
            case "episode completed with puzzle":
                for (var p = 0; p < 6; p++)
                    manager.GetEpisodeByIndex(0)!.Puzzle.AddPart(p);
                for (var l = 0; l < 3; l++)
                    Play(manager, 0, l, 100 * (l + 1), 3, true);
                manager.GetEpisodeByIndex(0)!.SetCompleted(false);
                manager.GetEpisodeByIndex(1)!.Unlock();
                DataPersistence.NewSavegame!.OpenedEpisode = 1;
                break;
            case "bonus level played":
                Play(manager, 3, 0, 0, 0, false);
                Play(manager, 3, 0, 4321, 1, true);
                manager.GetLevelByIndex(3, 1)!.Unlock();
                break;
            case "inventory after purchases":
                // The coins come first so that the purchases have a balance to draw on; the
                // remaining balance is compared along with the items.
                InventoryWrapper.GiveItem(InventoryWrapper.CoinCurrencyItemID, 5000);
                InventoryWrapper.BuyItemPack(InventoryWrapper.MorphPack3xCubeItemID);
                InventoryWrapper.BuyItem(InventoryWrapper.BiggerBoostReservoirItemID, 1);
                InventoryWrapper.BuyItem(InventoryWrapper.BoostItemID, 2);
                break;
            case "statistics and settings":
                // The fractions are already cut when the entries are built, 95.7 to 95 and 35.9 to
                // 35, so the text taken before the save can equal the one after loading.
                statistics = new ADTrackingData { currentWinStreak = 3, globalData = new ADTrackingData.LevelData(0, 0, 95.7f, 5, 4, 1) };
                statistics.levels.Add(new ADTrackingData.LevelData(0, 1, 60f, 3, 2, 1));
                statistics.levels.Add(new ADTrackingData.LevelData(3, 0, 35.9f, 2, 2, 0));
                // The owner has to hold this record before the save, because the save gets the
                // statistics from the game state and not from the local variable.
                SavegameWorld.StatisticsOwner().AdTrackingData = statistics;
                var record = DataPersistence.NewSavegame!;
                (record.SoundMuted, record.MusicMuted, record.LastStart) = (true, true, 1_700_000_000);
                (record.Rating.Last, record.SelectedLocale) = ("2024/3/7", "de-DE");
                break;
        }
        // Taken before the save, so the comparison also notices a save that alters the running
        // model.
        var before = Snapshot(manager, statistics);

        DataPersistence.Save();
        world.NewProcess();
        // The owner is registered before the game starts, so that loading finds it and can hand it
        // the stored statistics.
        var owner = SavegameWorld.StatisticsOwner();
        var reloaded = StartGame();

        var stored = DataPersistence.NewSavegame!.AdTrackingData;
        Assert.Equal(before, Snapshot(reloaded, stored));
        Assert.Equal(statistics is null, stored is null);
        // The owner holds the stored record itself, or an empty one when the savegame had none.
        if (stored is null)
            Assert.Empty(owner.AdTrackingData.levels);
        else
            Assert.Same(stored, owner.AdTrackingData);
        // The puzzle shares the stored list, so the next save stores the live one.
        Assert.Same(DataPersistence.NewSavegame!.Episodes![0].PuzzleParts, reloaded.GetEpisodeByIndex(0)!.Puzzle.PuzzleParts);
    }

    [Fact]
    public void A_savegame_stored_by_an_earlier_build_reads_back_equal_and_is_written_again_unchanged()
    {
        // Trimming drops a line break at the end of the fixture file, which would otherwise make
        // the exact comparison at the end fail.
        var text = System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Savegame", "Fixtures", "savegame-before-namespaces.txt")).Trim();
        Prefs.SetString(DataPersistence.SavegamePreference, text);
        Prefs.Save();
        world.NewProcess();
        var owner = SavegameWorld.StatisticsOwner();

        var manager = StartGame();

        Assert.Equal(EarlierBuildSnapshot, Snapshot(manager, owner.AdTrackingData));
        DataPersistence.Save();
        // Equality of the whole text means that field order, stored type names, number formats and
        // layers all have to stay as they were, and that loading changes nothing in the record.
        Assert.Equal(text, Stored);
    }

    // What the fixture holds: a finished first episode with its puzzle, a played bonus level, purchases,
    // statistics and settings.
    private static readonly string EarlierBuildSnapshot = """
        E0 Completed [111111]: Completed/1200/2/False/True/0/0 Completed/900/3/True/False/1/1 Completed/300/1/False/False/0/7
        E1 Unlocked [000000]: Unlocked/0/0/False/False/1/0 Locked/0/0/False/False/0/0 Locked/0/0/False/False/0/0
        E2 Locked [000000]: Unlocked/0/0/False/False/0/0 Locked/0/0/False/False/0/0 Locked/0/0/False/False/0/0
        E3 Locked [000000]: Completed/4321/1/False/False/0/0 Locked/0/0/False/False/0/0
        currency_coin=2300 shapeshift_cube=3 shapeshift_star=0 shapeshift_molecule=0 boost_item_id=2 bigger_shapeshift_reservoir_item_id=0 bigger_nitro_reservoir_item_id=1 levelpack_one_item_id=0 next_episode_id=0
        True False True False 1 1700000000 de-DE 2024/3/7 False
        3 1 0.0/95/5/4/1: 0.1/60/3/2/1 3.0/35/2/2/0
        """.ReplaceLineEndings();

    [Fact]
    public void Every_game_type_the_savegame_can_hold_has_a_stored_name_so_moving_it_keeps_old_saves_readable()
    {
        // Walks the types breadth first from the record, following field types. The set stops a
        // type that is reached twice, or that refers to itself, from being handled again.
        var seen = new HashSet<Type>();
        var pending = new Queue<Type>([typeof(NewSavegame)]);
        while (pending.TryDequeue(out var type))
        {
            if (!seen.Add(type))
                continue;
            if (type.IsArray || type.IsConstructedGenericType)
            {
                // Arrays and generic types need no name of their own here; only what they contain
                // is followed. A list of LevelData, for example, queues LevelData.
                foreach (var inner in type.IsArray ? [type.GetElementType()!] : type.GetGenericArguments())
                    pending.Enqueue(inner);
                continue;
            }
            // Types from other assemblies, such as int and string, are neither checked nor
            // searched further.
            if (type.Assembly != typeof(NewSavegame).Assembly)
                continue;
            Assert.True(type.GetCustomAttributes(typeof(StoredName), inherit: false).Length == 1, type.FullName + " has no stored name");
            // Follows public instance fields and leaves out those marked DontSerialize, so a type
            // reachable only through such a field needs no stored name.
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                if (!field.IsDefined(typeof(DontSerialize), inherit: false))
                    pending.Enqueue(field.FieldType);
        }
        // These two are nested types deep in the record. Finding them proves that the walk got
        // that far; one that stopped early would pass without checking much.
        Assert.Contains(typeof(ADTrackingData.LevelData), seen);
        Assert.Contains(typeof(BaseWorld.State), seen);
    }

    [Fact]
    public void The_stored_text_is_Base64_of_the_integrity_layer_around_the_XML_with_its_header()
    {
        StartGame();
        // Starting a new game stores nothing by itself; the text appears only with the save.
        Assert.False(Prefs.HasKey(DataPersistence.SavegamePreference));
        DataPersistence.Save();

        // The decoded bytes are 6 fixed leading bytes, a 32-byte SHA-256 hash at 6 to 37, and the
        // XML from 38 to the end.
        var bytes = Convert.FromBase64String(Stored);
        Assert.Equal(new byte[] { 0xA0, 0xF9, 0x3E, 0xA9, 3, 1 }, bytes[..6]);
        var xml = bytes[38..];
        // The hash covers the key followed by the XML, header included, so a change to either
        // gives another value.
        Assert.Equal(SHA256.HashData([.. DataPersistence.SavegameKey, .. xml]), bytes[6..38]);
        Assert.Equal(new XMLSerializationProvider().GetHeader(), xml[..70]);
        var text = Encoding.UTF8.GetString(xml);
        Assert.Contains("<!-- file version: 1 -->", text);
        Assert.Contains("<object type=\"NewSavegame\">", text);
        // The pattern allows exactly two spaces before the tag, which picks the record's own
        // fields and skips the deeper-indented nested ones. The list is compared in order, so
        // moving a field fails the test too.
        var topFields = Regex.Matches(text, "^  <field name=\"(\\w+)\"", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        Assert.Equal(["Episodes", "Inventory", "SoundMuted", "MusicMuted", "ParticipatedInSurvey", "FirstAdShown", "OpenedEpisode", "LastStart", "SelectedLocale", "AdTrackingData", "Rating"], topFields);
        Assert.Contains("type=\"BaseWorld+State\"", text);
        Assert.Contains("type=\"NewSavegame+Level\"", text);
        Assert.Equal(56, DataPersistence.SavegameKey.Length);
    }

    private static string Layered(byte[] payload, params IFileLayer[] layers)
    {
        // The first layer given ends up innermost and the last one outermost, so compression
        // followed by integrity hashes the compressed bytes.
        foreach (var layer in layers)
            payload = layer.Save(payload);
        return Convert.ToBase64String(payload);
    }

    private static byte[] XmlOf(object value)
    {
        var xml = new XMLSerializationProvider();
        // Serialize leaves the first 70 bytes for the header, and the copy below fills them.
        // Without it the result would lack the start that a stored savegame has.
        var bytes = xml.Serialize(value, 70);
        xml.GetHeader().CopyTo(bytes, 0);
        return bytes;
    }

    private static byte[] Concat(byte[] a, byte[] b) => [.. a, .. b];

    /// <summary>
    /// Without an argument the game's own key is used, which gives a layer the loader accepts.
    /// </summary>
    private static SecurityFileLayer Integrity(byte[]? key = null) => new(key ?? DataPersistence.SavegameKey);

    /// <summary>A valid stored text of a record with one marked field, from a model saved in an earlier process.</summary>
    private string ValidText()
    {
        var manager = StartGame();
        // The score of 777 is the mark by which a later process can tell that this savegame was
        // really loaded.
        Play(manager, 0, 0, 777, 3, true);
        DataPersistence.Save();
        var text = Stored;
        // Callers get the text with all statics dropped and nothing loaded yet, while the valid
        // savegame is still in the preferences.
        world.NewProcess();
        return text;
    }

    /// <summary>
    /// The names steer the test below. Those without their own arm in its switch, the altered and
    /// truncated ones, begin as a valid text and are damaged afterwards.
    /// </summary>
    public static TheoryData<string> BadSavegames => new()
    {
        "missing", "empty", "not Base64", "altered payload byte", "altered tag byte", "wrong key", "truncated bytes",
        "truncated text", "valid layers around garbage XML", "valid layers around unknown bytes", "another type",
    };

    [Theory]
    [MemberData(nameof(BadSavegames))]
    public void A_bad_savegame_gives_a_fresh_record_and_keeps_its_text(string kind)
    {
        string? text = kind switch
        {
            "missing" => null,
            "empty" => "",
            "not Base64" => "this is not Base64!",
            "wrong key" => Layered(XmlOf(new NewSavegame { OpenedEpisode = 2 }), Integrity(new byte[56])),
            "valid layers around garbage XML" => Layered(Concat(new XMLSerializationProvider().GetHeader(), "<object type=\"NewSavegame\"><field name="u8.ToArray()), Integrity()),
            "valid layers around unknown bytes" => Layered("definitely not a savegame"u8.ToArray(), Integrity()),
            "another type" => Layered(XmlOf(new List<int> { 1, 2 }), Integrity()),
            _ => ValidText(),
        };
        // The null check applies only to the altered kinds. "truncated bytes" needs none, as its
        // text comes from ValidText.
        if (text is not null && kind.StartsWith("altered") || kind == "truncated bytes")
        {
            var bytes = Convert.FromBase64String(text!);
            if (kind == "altered payload byte")
                bytes[^20] ^= 0x01;
            else if (kind == "altered tag byte")
                bytes[10] ^= 0x80;
            else
                bytes = bytes[..(bytes.Length / 2)];
            text = Convert.ToBase64String(bytes);
        }
        if (kind == "truncated text")
            text = text![..(text!.Length / 2 + 1)];
        // "missing" leaves the preference unset and goes on in the first process; every other kind
        // is written to disk and met by a new one.
        if (text is not null)
        {
            Prefs.SetString(DataPersistence.SavegamePreference, text);
            Prefs.Save();
            world.NewProcess();
        }

        // Capturing begins before the start because the message about the savegame is written
        // while it is loaded.
        using var log = Log.Capture();
        var manager = StartGame();

        var record = DataPersistence.NewSavegame!;
        Assert.Null(record.Episodes);
        // A fresh record has -1 here. The "wrong key" sample carries 2, so its content would be
        // noticed if it were taken over.
        Assert.Equal(-1, record.OpenedEpisode);
        Assert.True(DataPersistence.SavegamePreloaded);
        Assert.Equal(BaseWorld.State.Unlocked, manager.GetLevelByIndex(0, 0)!.CurrentState);
        Assert.Equal(0, manager.GetLevelByIndex(0, 0)!.Score);
        // A missing or empty text holds nothing worth keeping, so no copy is set aside for it and
        // no warning is expected below.
        if (string.IsNullOrEmpty(text))
            Assert.False(Prefs.HasKey(DataPersistence.UnreadablePreference));
        else
            Assert.Equal(text, Prefs.GetString(DataPersistence.UnreadablePreference));
        // One line says what happened to the stored savegame, and an integrity failure is called by its name.
        var said = log.Lines.Where(l => l.Text.StartsWith("The stored savegame ")).ToList();
        Assert.Equal(string.IsNullOrEmpty(text) ? 0 : 1, said.Count);
        if (said.Count == 1)
        {
            Assert.Equal(LogLevel.Warning, said[0].Level);
            // Only these four kinds reach the hash check and fail it. The garbage and wrong-type
            // kinds pass it and fail later, and the two text kinds fail at Base64.
            Assert.Equal(kind is "altered payload byte" or "altered tag byte" or "wrong key" or "truncated bytes", said[0].Text.Contains("failed its integrity check"));
            Assert.Contains("\"savegame.unreadable\"", said[0].Text);
        }
        // Lines of a .NET stack trace begin with these characters, so an unreadable savegame must
        // be reported without one.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("   at "));

        // The next save writes the fresh game, and the only copy of the old text survives it.
        DataPersistence.Save();
        Assert.NotEqual(text, Stored);
        if (!string.IsNullOrEmpty(text))
            Assert.Equal(text, Prefs.GetString(DataPersistence.UnreadablePreference));
    }

    [Fact]
    public void A_savegame_stored_as_a_number_is_said_once_kept_aside_and_the_game_starts_fresh()
    {
        // Stores the savegame preference as an integer, so the loader meets a value of the wrong
        // kind instead of a damaged text.
        Prefs.SetInt(DataPersistence.SavegamePreference, 4242);
        Prefs.Save();
        world.NewProcess();
        using var log = Log.Capture();

        var manager = StartGame();

        Assert.Null(DataPersistence.NewSavegame!.Episodes);
        Assert.Equal(0, manager.GetLevelByIndex(0, 0)!.Score);
        // The number is set aside in its text form, and the save further down must leave that copy
        // alone.
        Assert.Equal("4242", Prefs.GetString(DataPersistence.UnreadablePreference));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("is stored as a number, not as text", line.Text);

        DataPersistence.Save();
        Assert.NotEqual("", Stored);
        Assert.Equal("4242", Prefs.GetString(DataPersistence.UnreadablePreference));
    }

    [Fact]
    public void A_second_unreadable_savegame_is_kept_beside_the_first_instead_of_replacing_it()
    {
        // The place for unreadable texts is already taken, so the new one has to go under the same
        // name with ".2" added.
        Prefs.SetString(DataPersistence.UnreadablePreference, "kept on an earlier start");
        Prefs.SetString(DataPersistence.SavegamePreference, "not Base64 !");
        Prefs.Save();
        world.NewProcess();

        StartGame();

        Assert.Equal("kept on an earlier start", Prefs.GetString(DataPersistence.UnreadablePreference));
        Assert.Equal("not Base64 !", Prefs.GetString(DataPersistence.UnreadablePreference + ".2"));
        DataPersistence.Save();
        Assert.Equal("kept on an earlier start", Prefs.GetString(DataPersistence.UnreadablePreference));
    }

    [Fact]
    public void A_compressed_savegame_of_an_earlier_build_is_read_and_saved_without_compression()
    {
        var old = new NewSavegame { OpenedEpisode = 2, Episodes = [new NewSavegame.Episode { State = BaseWorld.State.Completed, PuzzleParts = [true, true, true, true, true, true] }] };
        // Compression is innermost and integrity outermost. No new process is needed, as nothing
        // has been loaded in this one yet.
        Prefs.SetString(DataPersistence.SavegamePreference, Layered(XmlOf(old), new CompressionFileLayer(Compressor.CompressionType.GZip), Integrity()));

        var manager = StartGame();
        Assert.Equal(2, DataPersistence.NewSavegame!.OpenedEpisode);
        Assert.Equal(BaseWorld.State.Completed, manager.GetEpisodeByIndex(0)!.CurrentState);
        Assert.True(manager.GetEpisodeByIndex(0)!.Puzzle.IsCompleted());

        DataPersistence.Save();
        var bytes = Convert.FromBase64String(Stored);
        Assert.Equal(new byte[] { 0xA0, 0xF9, 0x3E, 0xA9, 3, 1 }, bytes[..6]);
        // These are the UTF-8 byte order mark that opens the XML header. Finding them right after
        // the hash shows that the XML is stored uncompressed.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[38..41]);
    }

    [Fact]
    public void A_record_from_a_smaller_build_leaves_the_new_episodes_and_levels_in_their_initial_state()
    {
        // The first process has two episodes, with two levels and one level, all completed; the
        // second process has four larger episodes.
        var small = StartGame(2, 1);
        Play(small, 0, 0, 10, 1, true);
        Play(small, 0, 1, 20, 2, true);
        Play(small, 1, 0, 30, 3, true);
        DataPersistence.Save();
        world.NewProcess();

        var manager = StartGame(3, 3, 3, 2);
        // The record fills the first two levels by index, and the third, unknown to it, stays
        // locked although the level before it is completed.
        Assert.Equal([BaseWorld.State.Completed, BaseWorld.State.Completed, BaseWorld.State.Locked], manager.Episodes[0].LevelInEpisode.Select(l => l.CurrentState));
        Assert.Equal([BaseWorld.State.Completed, BaseWorld.State.Locked, BaseWorld.State.Locked], manager.Episodes[1].LevelInEpisode.Select(l => l.CurrentState));
        // Episode 2 is not in the record at all. Its initial state is a locked episode whose first
        // level is already unlocked.
        Assert.Equal(BaseWorld.State.Unlocked, manager.GetLevelByIndex(2, 0)!.CurrentState);
        Assert.Equal(BaseWorld.State.Locked, manager.GetEpisodeByIndex(2)!.CurrentState);
        Assert.Equal(30, manager.GetLevelByIndex(1, 0)!.Score);
    }

    [Fact]
    public void Sixteen_bit_counters_past_their_maximum_are_stored_at_the_maximum()
    {
        var manager = StartGame();
        var level = manager.GetLevelByIndex(0, 1)!;
        // Cut to sixteen bits, 70000 would come back as 4464 and 65536 as 0. Both must be held at
        // 65535 instead, while a counter of exactly 65535 passes unchanged.
        level.PuzzlePartTries = 70000;
        level.TriesToSuccess = 65536;
        manager.GetLevelByIndex(0, 0)!.TriesToSuccess = 65535;
        DataPersistence.Save();
        world.NewProcess();

        var reloaded = StartGame();
        Assert.Equal(65535, reloaded.GetLevelByIndex(0, 1)!.PuzzlePartTries);
        Assert.Equal(65535, reloaded.GetLevelByIndex(0, 1)!.TriesToSuccess);
        Assert.Equal(65535, reloaded.GetLevelByIndex(0, 0)!.TriesToSuccess);
    }

    [Fact]
    public void Load_applies_the_record_once()
    {
        var manager = StartGame();
        Play(manager, 0, 0, 50, 1, true);
        // The win was made after the record had been applied. Applying the record again could put
        // the level back, so its staying completed shows that the second call does nothing to it.
        DataPersistence.Load();
        Assert.Equal(BaseWorld.State.Completed, manager.GetLevelByIndex(0, 0)!.CurrentState);
        Assert.True(DataPersistence.SavegameInitialized);
    }

    [Fact]
    public void Load_before_the_loader_reads_and_decodes_on_the_spot()
    {
        var text = ValidText();
        Assert.False(DataPersistence.SavegameDataPreloaded);
        var manager = SavegameWorld.Manager();
        // Neither preload step has run, so initialising the model has to read and decode the text
        // itself; the score of 777 shows that it did.
        manager.Initialize();
        Assert.Equal(777, manager.GetLevelByIndex(0, 0)!.Score);
        Assert.Equal(text, DataPersistence.PreloadedSavegameData);
    }

    [Fact]
    public void A_save_that_cannot_serialize_stores_nothing_and_logs_an_error_with_logging_off()
    {
        var text = ValidText();
        // The savegame must have been applied first, otherwise the save would be refused for that
        // reason and never reach the serializer.
        StartGame();
        // The characters "]]>" end a CDATA section and cannot stand inside one, so writing this
        // value fails.
        DataPersistence.NewSavegame!.Rating.Last = "no ]]> in CDATA";
        var logging = DebugHelper.enableLogging;
        // The switch is static and outlives the test, so its old value is put back even when an
        // assertion throws.
        DebugHelper.enableLogging = false;
        try
        {
            using var log = Log.Capture();
            DataPersistence.Save();
            Assert.True(log.Contains("Savegame not saved", LogLevel.Error));
        }
        finally
        {
            DebugHelper.enableLogging = logging;
        }
        Assert.Equal(text, Stored);
    }

    [Fact]
    public void A_save_before_the_savegame_was_applied_keeps_the_stored_one()
    {
        var text = ValidText();
        DataPersistence.PreloadSavegameData();
        DataPersistence.PreloadSavegame();
        var manager = SavegameWorld.Manager();
        // Builds the episodes without applying the decoded record. A save at this point would
        // write an unplayed model over the player's progress, so it must be refused.
        manager.InitializeEpisodes();
        using var log = Log.Capture();
        DataPersistence.Save();
        Assert.True(log.Contains("not been applied", LogLevel.Error));
        Assert.Equal(text, Stored);
    }

    [Fact]
    public void Deleting_the_savegame_removes_every_preference_and_the_language_choice()
    {
        StartGame();
        DataPersistence.Save();
        // The language is a preference of its own, outside the savegame text, so deleting has to
        // remove it separately.
        Prefs.SetString(Localization.LocalePreference, "de-DE");
        DataPersistence.DeleteSavegame();
        Assert.False(Prefs.HasKey(DataPersistence.SavegamePreference));
        Assert.False(Prefs.HasKey(Localization.LocalePreference));
        // The new process reads the preferences from disk, which shows that the deletion was
        // written and not only made in memory.
        world.NewProcess();
        Assert.False(Prefs.HasKey(DataPersistence.SavegamePreference));
    }

    [Fact]
    public void The_sound_switches_and_the_pending_unlock_reach_the_model_through_the_record()
    {
        var manager = StartGame();
        (DataPersistence.NewSavegame!.MusicMuted, DataPersistence.NewSavegame.SoundMuted) = (true, false);
        // No save is called in this test, so ClearEpisode must store the record itself, together
        // with the switches set just before. It also marks episode 1 as the one to open.
        manager.ClearEpisode(0);
        Assert.Equal(1, DataPersistence.NewSavegame.OpenedEpisode);
        world.NewProcess();

        StartGame();
        // Runs after the start because it takes the switches from the loaded record. They are
        // turned round on the way: MusicMuted true gives IsMusicOn false.
        Globals.Init();
        Assert.False(Globals.IsMusicOn);
        Assert.True(Globals.IsSoundOn);
        Assert.Equal(1, DataPersistence.NewSavegame!.OpenedEpisode);
    }
}
