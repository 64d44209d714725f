using System.Buffers.Binary;
using System.Globalization;
using System.Reflection;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Msg;
using Netutils;

/// <summary>
/// The envelope of every game message (a <see cref="RawPacket"/> naming its inner message by full
/// protobuf name), the registry that turns such a name back into a parser, the text bodies of the game
/// requests and responses, and envelopes posted over HTTP. Main thread.
/// </summary>
public static class NetUtil
{
    /// <summary>
    /// Full message name to parser, for every message class of the client and of the protobuf library.
    /// Fields the receiving type does not declare are skipped and not kept.
    /// </summary>
    public static readonly Dictionary<string, MessageParser> ProtoDict = BuildRegistry();

    static readonly MessageParser<RawPacket> s_PacketParser = RawPacket.Parser.WithDiscardUnknownFields(true);

    static Dictionary<string, MessageParser> BuildRegistry()
    {
        var registry = new Dictionary<string, MessageParser>(StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(NetUtil).Assembly, typeof(IMessage).Assembly })
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || type.ContainsGenericParameters
                    || !typeof(IMessage).IsAssignableFrom(type))
                    continue;
                var parser = type.GetProperty("Parser", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as MessageParser;
                var descriptor = type.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as MessageDescriptor;
                if (parser != null && descriptor != null)
                    registry[descriptor.FullName] = parser.WithDiscardUnknownFields(true);
            }
        }
        return registry;
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    public static RawPacket GenRawPacket(IMessage msg, string passThrough)
    {
        ArgumentNullException.ThrowIfNull(msg);
        return new RawPacket
        {
            RawAny = new RawAny
            {
                Uri = msg.Descriptor.FullName,
                Raw = msg.ToByteString(),
                PassThrough = passThrough ?? "",
            },
        };
    }

    /// <summary>The serialized envelope, without a length prefix (the socket core frames it).</summary>
    public static byte[] GetMessageBytes(IMessage msg, string passThrough) => GenRawPacket(msg, passThrough).ToByteArray();

    /// <summary>The envelope behind its serialized size as a 4-byte little-endian prefix, whatever the connection's prefix width.</summary>
    public static byte[] GetMessageBytesWithLength(IMessage msg, string passThrough)
    {
        var packet = GenRawPacket(msg, passThrough);
        var size = packet.CalculateSize();
        var bytes = new byte[4 + size];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, size);
        packet.WriteTo(bytes.AsSpan(4));
        return bytes;
    }

    public static RawPacket? ParsePacket(byte[] buf)
    {
        ArgumentNullException.ThrowIfNull(buf);
        return ParsePacket(buf, 0, buf.Length);
    }

    public static RawPacket? ParsePacket(byte[] buf, int offset, int length)
    {
        try
        {
            return s_PacketParser.ParseFrom(buf, offset, length);
        }
        catch (Exception e)
        {
            logger.error("解析 RawPaket 失败 : {0}", e.Message);
            return null;
        }
    }

    /// <summary>The inner message of an envelope; null (after a log line) when its type is not registered.</summary>
    public static IMessage? ParseMsg(RawPacket rp)
    {
        ArgumentNullException.ThrowIfNull(rp);
        var any = rp.RawAny ?? throw new InvalidDataException("RawPacket 没有 rawAny");
        if (!ProtoDict.TryGetValue(any.Uri, out var parser))
        {
            logger.error("找不到协议解析 : " + any.Uri);
            return null;
        }
        return parser.ParseFrom(any.Raw);
    }

    public static void SetGameReq(GameReq gameReq, string str)
    {
        ArgumentNullException.ThrowIfNull(gameReq);
        (gameReq.Body, gameReq.Len) = PackText(str);
    }

    public static void SetTGameReq(TGameReq gameReq, string str)
    {
        ArgumentNullException.ThrowIfNull(gameReq);
        (gameReq.Body, gameReq.Len) = PackText(str);
    }

    // LZ4 only when it is strictly shorter; Len 0 marks the text as stored as it is.
    static (ByteString Body, int Len) PackText(string str)
    {
        var bytes = Encoding.UTF8.GetBytes(str ?? "");
        var packed = CompressUtil.LZ4Compress(bytes);
        return packed.Length < bytes.Length
            ? (UnsafeByteOperations.UnsafeWrap(packed), bytes.Length)
            : (UnsafeByteOperations.UnsafeWrap(bytes), 0);
    }

    /// <summary>The text of a body given as (bytes, Len); a block that does not unpack to Len bytes is an error.</summary>
    public static string ParseByteString(ByteString bytes, int len)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (len == 0)
            return bytes.ToStringUtf8();
        return Encoding.UTF8.GetString(CompressUtil.LZ4Decompress(bytes.Span, len));
    }

    /// <summary>
    /// Posts <paramref name="msg"/> in an envelope stamped with the local time and calls
    /// <paramref name="recv"/> with (code, error, message, envelope, url): code 0 with the parsed answer,
    /// else the HTTP layer's code and text (-1 when the answer is not an envelope or recv failed on it).
    /// </summary>
    public static void httpPost(string url, string token, IMessage msg, Action<int, string?, IMessage?, RawPacket?, string>? recv)
    {
        var body = GetMessageBytes(msg, TimeStamp());
        var request = HttpUtil.httpPost(url, body, (errorCode, error, bytes, answerUrl, _) =>
        {
            if (errorCode != 0)
            {
                recv?.Invoke(errorCode, error, null, null, url);
                return;
            }
            var packet = ParsePacket(bytes ?? []) ?? throw new InvalidDataException("解析 RawPaket 失败");
            if (packet.RawAny == null)
                throw new InvalidDataException("RawPacket 没有 rawAny");
            var message = ParseMsg(packet);
            recv?.Invoke(0, null, message, packet, url);
        });
        request.Request.SetRequestHeader("Content-Type", "application/x-protobuf");
        request.Request.SetRequestHeader("x-jurn-user-token", token ?? "");
        // Read again on purpose: the request id may differ from the envelope's stamp in its last digits.
        request.Request.SetRequestHeader("x-jurn-request-id", TimeStamp());
        request.Send();
    }

    static string TimeStamp() => DateTime.Now.ToString("yyyyMMddHHmmssffff", CultureInfo.InvariantCulture);
}
