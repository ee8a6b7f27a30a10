namespace Bulwark.Proof.Tests;

/// <summary>A store holding a snapshot the game wrote in a real battle, made once for the hostile cases.</summary>
public sealed class SnapshotStore : IDisposable
{
    public string Path { get; } = EnvironmentCases.MakeSnapshotStore();

    public void Dispose() => EnvironmentCases.Remove(System.IO.Path.GetDirectoryName(Path)!);
}

/// <summary>The game against a full disk, a store it may not use, a foreign -wal and hostile snapshots, played for real.</summary>
public sealed class EnvironmentTests(SnapshotStore snapshot) : IClassFixture<SnapshotStore>
{
    [Fact]
    public void A_disk_that_fills_as_the_last_wave_is_won_still_shows_the_victory_tells_the_player_and_saves_once_there_is_room()
    {
        var problems = EnvironmentCases.FullDiskAtVictory();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_file_the_runner_cannot_use_stops_it_with_a_message_naming_the_file_and_exit_2(bool folder)
    {
        var problems = EnvironmentCases.RefusedStore(folder);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_foreign_wal_that_replays_less_progress_keeps_the_richer_backup_and_tells_the_player_once()
    {
        var problems = EnvironmentCases.ForeignWal();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<string, string, bool> Hostile()
    {
        var d = new TheoryData<string, string, bool>();
        foreach (var (k, v, discarded) in EnvironmentCases.HostileFields) d.Add(k, v, discarded);
        return d;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_resume_snapshot_with_one_hostile_field_never_breaks_the_game(string key, string value, bool discarded)
    {
        var problems = EnvironmentCases.HostileSnapshot(snapshot.Path, key, value, discarded);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
