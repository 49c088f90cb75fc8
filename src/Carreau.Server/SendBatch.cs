using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Carreau.Server;

/// <summary>
/// Gathers the datagrams a transport's update sends and hands them to the kernel in one <c>sendmmsg</c> call at
/// the end of the update, instead of one system call each. It sits in LiteNetLib's packet layer, which sees every
/// outgoing datagram: one sent from the update's own thread is copied here and its address turned to IPv6, which
/// the transport, having no IPv6 socket, drops without a system call. The bytes on the wire are the same.
/// Only the steady traffic of connected peers is gathered (their data, acks, pings and pongs); connecting,
/// leaving and the path's size probes, whose sender reads the outcome of the send at once, go out as before.
/// Linux only: elsewhere, or where the runtime has no IPv6 at all, <see cref="Supported"/> is false and the
/// layer lets everything through.
/// </summary>
internal sealed unsafe partial class SendBatch : PacketLayerBase
{
    /// <summary>Most datagrams gathered before they are sent; the kernel takes at most 1024 in one call.</summary>
    private const int Capacity = 256;

    /// <summary>
    /// A batch of this many datagrams or more is sent by several threads, up to <see cref="MostHelpers"/> of the
    /// pool's beside the update's: on loopback, and on some network drivers, the kernel delivers a datagram in the
    /// sender's own call, and one thread could no longer send what a busy server's update gathers in time.
    /// </summary>
    private const int ChunkDatagrams = 64;

    private const int MostHelpers = 3;
    private const int Closed = int.MaxValue / 2;

    /// <summary>Room for one datagram: more than LiteNetLib ever sends in one.</summary>
    private const int SlotBytes = 1536;

    private const ushort InetFamily = 2;
    private const int Interrupted = 4;

    private static readonly IPEndPoint Dropped = new(IPAddress.IPv6None, 0);

    // The packet kinds of a connected peer's steady traffic by their number in LiteNetLib's header (its low 5 bits):
    // unreliable, channeled, reliable merged, ack, ping, pong and merged.
    private static readonly bool[] Gathered = KindsGathered(0, 1, 2, 3, 4, 5, 13);

    private readonly byte[] _data = GC.AllocateArray<byte>(Capacity * SlotBytes, pinned: true);
    private readonly SocketAddressIn[] _addresses = GC.AllocateArray<SocketAddressIn>(Capacity, pinned: true);
    private readonly IoVector[] _vectors = GC.AllocateArray<IoVector>(Capacity, pinned: true);
    private readonly MultipleMessageHeader[] _headers = GC.AllocateArray<MultipleMessageHeader>(Capacity, pinned: true);
    private int _count;
    private int _ownerThread = -1;
    private Socket? _socket;
    private long _datagramsSent, _calls;

    // The batch in flight, in chunks: its socket, the chunks and their size, the next one to take and those sent.
    private readonly ManualResetEventSlim _allSent = new();
    private int _fd, _chunks, _chunkSize, _nextChunk = Closed, _chunksDone;

    /// <summary>Whether datagrams can be gathered here: Linux, and a runtime that knows IPv6 (see the class).</summary>
    public static bool Supported { get; } = OperatingSystem.IsLinux() && LiteNetManager.IPv6Support;

    /// <summary>Datagrams sent through the batch, and the system calls that sent them.</summary>
    public long DatagramsSent => Interlocked.Read(ref _datagramsSent);

    public long Calls => Interlocked.Read(ref _calls);

    public SendBatch() : base(0)
    {
        for (int i = 0; i < Capacity; i++)
        {
            _vectors[i].Base = (nint)Unsafe.AsPointer(ref _data[i * SlotBytes]);
            _headers[i].Header.Name = (nint)Unsafe.AsPointer(ref _addresses[i]);
            _headers[i].Header.NameLength = (uint)sizeof(SocketAddressIn);
            _headers[i].Header.Vectors = (nint)Unsafe.AsPointer(ref _vectors[i]);
            _headers[i].Header.VectorCount = 1;
        }
    }

    /// <summary>The thread that runs the transport's update, the only one whose datagrams are gathered.</summary>
    public void OwnedBy(int managedThreadId) => _ownerThread = managedThreadId;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) { }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (!Supported || Environment.CurrentManagedThreadId != _ownerThread || length is <= 0 or > SlotBytes
            || !Gathered[data[offset] & 0x1F] || endPoint.AddressFamily != AddressFamily.InterNetwork || _socket is null)
            return;
        if (_count == Capacity)
            Flush();
        int slot = _count++;
        data.AsSpan(offset, length).CopyTo(_data.AsSpan(slot * SlotBytes, length));
        _vectors[slot].Length = (nuint)length;
        ref var address = ref _addresses[slot];
        address.Family = InetFamily;
        BinaryPrimitives.WriteUInt16BigEndian(MemoryMarshal.AsBytes(new Span<ushort>(ref address.Port)), (ushort)endPoint.Port);
        endPoint.Address.TryWriteBytes(MemoryMarshal.AsBytes(new Span<uint>(ref address.Address)), out _);
        endPoint = Dropped;
    }

    /// <summary>The socket the gathered datagrams leave by; until it is given, nothing is gathered.</summary>
    public void SendBy(Socket socket) => _socket = socket;

    /// <summary>
    /// Sends what was gathered. A datagram the kernel refuses (its buffer full, an address it cannot reach) is
    /// lost as on any UDP send, and LiteNetLib sends a reliable one again.
    /// </summary>
    public void Flush()
    {
        if (_count == 0 || _socket is not { } socket)
            return;
        bool held = false;
        try
        {
            // Held while sending, so a transport stopping meanwhile cannot close the descriptor under the call.
            socket.SafeHandle.DangerousAddRef(ref held);
            _fd = (int)socket.SafeHandle.DangerousGetHandle();
            int chunks = Math.Clamp(_count / ChunkDatagrams, 1, 1 + MostHelpers);
            (_chunks, _chunkSize, _chunksDone) = (chunks, (_count + chunks - 1) / chunks, 0);
            _allSent.Reset();
            Interlocked.Exchange(ref _nextChunk, 0);
            for (int i = 1; i < chunks; i++)
                ThreadPool.UnsafeQueueUserWorkItem(static batch => batch.SendChunks(), this, preferLocal: false);
            SendChunks();
            _allSent.Wait();
        }
        catch (ObjectDisposedException)
        {
            // Stopped: what was gathered is not sent, as it would not have been after the stop.
        }
        finally
        {
            // A helper that starts late finds no chunk left (and none of the next batch until it is ready).
            Interlocked.Exchange(ref _nextChunk, Closed);
            if (held)
                socket.SafeHandle.DangerousRelease();
            _count = 0;
        }
    }

    /// <summary>
    /// Sends chunks of the batch until none is left; the update's thread and the pool's threads share them, so a
    /// pool slow to start leaves the update's thread to send them all.
    /// </summary>
    private void SendChunks()
    {
        for (int chunk; (chunk = Interlocked.Increment(ref _nextChunk) - 1) < _chunks;)
        {
            int from = ChunkStart(chunk);
            var (sent, calls) = SendRange(_fd, from, ChunkStart(chunk + 1));
            Interlocked.Add(ref _datagramsSent, sent);
            Interlocked.Add(ref _calls, calls);
            if (Interlocked.Increment(ref _chunksDone) == _chunks)
                _allSent.Set();
        }
    }

    /// <summary>
    /// Where a chunk begins: never inside a run of datagrams to one address, which one thread then sends in their
    /// order (a peer's datagrams of one update lie together).
    /// </summary>
    private int ChunkStart(int chunk)
    {
        int start = Math.Min(_count, chunk * _chunkSize);
        while (start > 0 && start < _count && _addresses[start].Equals(_addresses[start - 1]))
            start++;
        return start;
    }

    /// <summary>Sends datagrams <paramref name="from"/> to <paramref name="to"/> (excluded); the kernel stops at one it refuses: that one is lost, and the rest go on.</summary>
    private (int Sent, int Calls) SendRange(int fd, int from, int to)
    {
        int sent = 0, calls = 0;
        for (int next = from; next < to;)
        {
            int n;
            fixed (MultipleMessageHeader* headers = &_headers[next])
                n = SendMultiple(fd, headers, (uint)(to - next), 0);
            calls++;
            if (n > 0)
            {
                next += n;
                sent += n;
            }
            else if (n == 0 || Marshal.GetLastPInvokeError() != Interrupted)
                next++;
        }
        return (sent, calls);
    }

    private static bool[] KindsGathered(params int[] kinds)
    {
        var gathered = new bool[32];
        foreach (int k in kinds)
            gathered[k] = true;
        return gathered;
    }

    [LibraryImport("libc", EntryPoint = "sendmmsg", SetLastError = true)]
    private static partial int SendMultiple(int socket, MultipleMessageHeader* messages, uint count, int flags);

    [StructLayout(LayoutKind.Sequential)]
    private record struct SocketAddressIn
    {
        public ushort Family;
        public ushort Port;
        public uint Address;
        public ulong Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct IoVector
    {
        public nint Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MessageHeader
    {
        public nint Name;
        public uint NameLength;
        public nint Vectors;
        public nuint VectorCount;
        public nint Control;
        public nuint ControlLength;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MultipleMessageHeader
    {
        public MessageHeader Header;
        public uint Length;
    }
}
