/*
 * Checks the store's record of values: typed entries addressed by 16-bit ids, held as parallel
 * arrays of ids and values in a DataSource. Saves overwrite or append, deletes close the gap, and
 * reads add their default when the id is absent; SavedTimes counts the changes that call for a
 * write. Tests on loading first put encoded bytes into the fake file and then open a store over
 * it, since loading happens in the constructor.
 */
using Pipewright.Engine;
using Pipewright.Game.Store;

namespace Pipewright.Game.Tests.Store;

public sealed class SavableAPITests : IDisposable
{
    const string Path = "/saves/game.sav";
    readonly FakeFile _file = new();
    readonly List<SavableAPI> _stores = new();

    /// <summary>
    /// Remembers the store so Dispose can stop its worker after the test. A constructor that throws
    /// leaves nothing in the list.
    /// </summary>
    SavableAPI Open()
    {
        var store = new SavableAPI(new SavableContext(Path), _file, new Log());
        _stores.Add(store);
        return store;
    }

    public void Dispose()
    {
        foreach (var store in _stores) store.Dispose();
    }

    [Fact]
    public void A_get_of_an_absent_id_stores_its_default_without_counting_a_change()
    {
        var store = Open();

        Assert.Equal(5, store.GetInt(7, 5));
        // The second default is ignored because the first read already stored 5 under this id.
        Assert.Equal(5, store.GetInt(7, 9));
        Assert.Equal("first", store.GetString(1, "first"));
        Assert.Equal("first", store.GetString(1, "second"));
        Assert.Equal(0ul, store.SavedTimes);
        Assert.Equal(new ushort[] { 7 }, store.DataSource.IntIds);
    }

    [Fact]
    public void Every_save_and_every_delete_counts_one_change_absent_ids_included()
    {
        var store = Open();
        store.SaveULong(1, 1);
        store.SaveULong(1, 2);
        store.DeleteULong(1);
        store.DeleteULong(1);
        store.DeleteFloat(99);
        // Two saves and three deletes make five, though the last two deletes found nothing to
        // remove.
        Assert.Equal(5ul, store.SavedTimes);
    }

    [Fact]
    public void Kinds_are_separate_id_spaces()
    {
        var store = Open();
        store.SaveInt(3, 30);
        store.SaveString(3, "three");

        store.DeleteInt(3);

        // The default comes back, which shows the integer is gone while the string under the same
        // id remains.
        Assert.Equal(-1, store.GetInt(3, -1));
        Assert.Equal("three", store.GetString(3, ""));
        Assert.Equal(new ushort[] { 3 }, store.GetAllIdsOfString());
    }

    [Fact]
    public void A_deleted_and_saved_again_id_moves_to_the_end()
    {
        var store = Open();
        store.SaveInt(1, 1);
        store.SaveInt(2, 2);
        store.DeleteInt(1);
        // The delete left only id 2, so this save appends: ids become 2, 1 and the values move
        // with them.
        store.SaveInt(1, 1);
        Assert.Equal(new ushort[] { 2, 1 }, store.DataSource.IntIds);
        Assert.Equal(new[] { 2, 1 }, store.DataSource.Ints);
    }

    [Fact]
    public void Get_float_widens_the_stored_single_without_changing_it()
    {
        var store = Open();
        store.SaveFloat(1, 0.1f);
        // This is the double nearest to what 0.1f really holds; a result of 0.1 would mean the
        // value had been converted through text or rounded.
        Assert.Equal(0.10000000149011612, store.GetFloat(1, 0f));
        Assert.Equal(0.25, store.GetFloat(2, 0.25f));
    }

    [Fact]
    public void A_loaded_file_with_a_duplicate_id_saves_and_gets_the_first_and_deletes_the_last()
    {
        // Two entries share id 4. The save turns 10 into 11 in the first, the delete removes the
        // second with its 20, and 11 and 30 are left.
        var data = new DataSource { CountInts = 3, IntIds = [4, 4, 5], Ints = [10, 20, 30] };
        _file.Put(Path, SaveFileCodec.Write(data));
        var store = Open();

        Assert.Equal(10, store.GetInt(4, 0));
        store.SaveInt(4, 11);
        store.DeleteInt(4);

        Assert.Equal(new ushort[] { 4, 5 }, store.DataSource.IntIds);
        Assert.Equal(new[] { 11, 30 }, store.DataSource.Ints);
    }

    [Fact]
    public void Values_survive_into_the_next_store_over_the_same_file()
    {
        // The first run's own worker writes elsewhere, so it cannot race the copy put in place below.
        var first = new SavableAPI(new SavableContext(Path), new FakeFile(), new Log());
        first.SaveString(1, "");
        // Characters beyond ASCII, the last of them a surrogate pair in a C# string, exercise the
        // text encoding.
        first.SaveString(2, "ÿ€𝄞");
        first.SaveLong(3, long.MinValue);
        first.SaveULong(4, ulong.MaxValue);
        first.SaveDouble(5, -0d);
        _file.Put(Path, SaveFileCodec.Write(first.DataSource));
        first.Dispose();

        var second = Open();

        Assert.Equal("", second.GetString(1, "default"));
        Assert.Equal("ÿ€𝄞", second.GetString(2, ""));
        Assert.Equal(long.MinValue, second.GetLong(3, 0));
        Assert.Equal(ulong.MaxValue, second.GetULong(4, 0));
        // Negative zero equals zero, so an ordinary comparison would not notice a lost sign.
        Assert.True(double.IsNegative(second.GetDouble(5, 1)));
    }

    [Fact]
    public void A_store_over_an_unloadable_file_fails_with_the_loaders_error()
    {
        _file.Put(Path, [.. new byte[12], 0x01, 0x00, 0x09, (byte)'x']);
        Assert.Throws<EndOfStreamException>(() => Open());
    }

    [Fact]
    public void Null_strings_are_refused_so_they_cannot_break_every_later_write()
    {
        var store = Open();
        Assert.Throws<ArgumentNullException>(() => store.SaveString(1, null!));
        // A read must refuse null as well, because it would store the default it was given.
        Assert.Throws<ArgumentNullException>(() => store.GetString(1, null!));
        Assert.Equal(0, store.DataSource.CountString);
    }

    [Fact]
    public void A_65536th_entry_of_one_kind_is_refused_by_name_and_the_entries_stay_intact()
    {
        // Both kinds hold 65,535 entries, the most a ushort count can express. The ints use ids 0
        // to 65534 and the strings 1 to 65535, so each kind leaves exactly one id free for the
        // refused calls.
        var full = new DataSource
        {
            CountInts = ushort.MaxValue,
            IntIds = Enumerable.Range(0, ushort.MaxValue).Select(i => (ushort)i).ToArray(),
            Ints = Enumerable.Range(0, ushort.MaxValue).ToArray(),
            CountString = ushort.MaxValue,
            StringIds = Enumerable.Range(1, ushort.MaxValue).Select(i => (ushort)i).ToArray(),
            Strings = Enumerable.Repeat("s", ushort.MaxValue).ToArray(),
        };
        _file.Put(Path, SaveFileCodec.Write(full));
        var store = Open();

        var intFailure = Assert.Throws<InvalidOperationException>(() => store.SaveInt(65535, 1));
        var getFailure = Assert.Throws<InvalidOperationException>(() => store.GetInt(65535, 1));
        var stringFailure = Assert.Throws<InvalidOperationException>(() => store.SaveString(0, "new"));
        store.SaveInt(100, -100); // overwriting still works

        Assert.Contains("int", intFailure.Message);
        Assert.Contains("int", getFailure.Message);
        Assert.Contains("string", stringFailure.Message);
        // Only the overwrite counted; the three refused calls left the change count alone.
        Assert.Equal(1ul, store.SavedTimes);
        DataSource data = store.DataSource;
        Assert.Equal(ushort.MaxValue, data.CountInts);
        Assert.Equal(ushort.MaxValue, data.IntIds.Length);
        // Ids were laid out from 0 upwards, so id 100 sits at index 100.
        Assert.Equal(-100, data.Ints[100]);
        Assert.Equal(ushort.MaxValue, data.Strings.Length);
        store.SaveULong(1, 1); // other kinds are unaffected
    }
}
