using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Pipewright.Engine;
using Pipewright.Game.Store;

namespace Pipewright.Bench.Store;

/// <summary>Overwriting a stored value on the main thread must not allocate.</summary>
[MemoryDiagnoser]
public class StoreSaveBenchmarks
{
    SavableAPI _store = null!;
    int _value;

    [GlobalSetup]
    public void Setup()
    {
        // The worker is parked for good, so its writes neither count as allocations here nor contend for the lock.
        _store = new SavableAPI(new SavableContext("/bench/save.sav"), new DiscardFile(), new Log(), pause: () => Thread.Sleep(Timeout.Infinite));
        for (ushort id = 0; id < 64; id++) _store.SaveInt(id, id);
    }

    [GlobalCleanup]
    public void Cleanup() => _store.Dispose();

    [Benchmark]
    public void SaveIntToAnExistingId() => _store.SaveInt(63, ++_value);

    sealed class DiscardFile : IFileInterface
    {
        public byte[] ReadBytes(string filePath) => [];
        public void WriteBytes(string filePath, byte[] bytes) { }
    }
}

/// <summary>
/// A full store: 65,535 ints and 65,535 strings of 16 characters (a 2 MiB file). Writing it with
/// the save format is compared with a plain copy of the same bytes (the floor: no encoder can write
/// a file faster than it can be copied) and with System.Text.Json serialising the same record;
/// loading reads it back.
/// </summary>
[MemoryDiagnoser]
public class StoreFileBenchmarks
{
    DataSource _data;
    byte[] _file = null!;
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    [GlobalSetup]
    public void Setup()
    {
        const int n = ushort.MaxValue;
        _data = new DataSource
        {
            CountInts = n,
            IntIds = Enumerable.Range(0, n).Select(i => (ushort)i).ToArray(),
            Ints = Enumerable.Range(0, n).Select(i => i * 7919).ToArray(),
            CountString = n,
            StringIds = Enumerable.Range(0, n).Select(i => (ushort)i).ToArray(),
            Strings = Enumerable.Range(0, n).Select(i => $"value-{i:D10}").ToArray(),
        };
        _file = SaveFileCodec.Write(_data);
        Console.WriteLine($"// save file: {_file.Length:N0} bytes; JSON: {JsonSerializer.SerializeToUtf8Bytes(_data, Json).Length:N0} bytes");
    }

    byte[]? _buffer;
    byte[] _copy = null!;

    [Benchmark(Baseline = true)]
    public byte[] CopyTheSameBytes()
    {
        _copy ??= new byte[_file.Length];
        _file.AsSpan().CopyTo(_copy);
        return _copy;
    }

    [Benchmark]
    public byte[] SerialiseWithSystemTextJson() => JsonSerializer.SerializeToUtf8Bytes(_data, Json);

    /// <summary>The autosave worker's path: the file is written into the buffer of the previous write.</summary>
    [Benchmark]
    public byte[] WriteSaveFile() => SaveFileCodec.Write(_data, ref _buffer);

    /// <summary>A first write, into fresh memory grown from 256 bytes.</summary>
    [Benchmark]
    public byte[] WriteSaveFileIntoNewMemory() => SaveFileCodec.Write(_data);

    [Benchmark]
    public DataSource LoadSaveFile() => SaveFileCodec.Read(_file);
}
