/*
 * Replaces Kestrel's socket listener factory with one that counts connections through a semaphore.
 * Add registers it, BindAsync wraps each bound socket in a Listener, and the Listener takes a
 * place before each accept. The place then passes to the Slot around the accepted connection,
 * which returns it on disposal. Every place taken must be returned exactly once: a lost one lowers
 * the cap for good, and an extra one would raise it.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Server.Protection;

/// <summary>
/// Takes a connection off the listening socket only while fewer than the cap are open. Past it, new connections wait
/// in the kernel's backlog (and are refused there once it is full) without costing the process a file: accepting
/// and closing them instead would still run it out of files under a flood.
/// </summary>
internal sealed class CappedConnections : IConnectionListenerFactory
{
    readonly SocketTransportFactory _sockets;
    /// <summary>
    /// One semaphore serves all the endpoints bound through this factory, so the cap counts their
    /// connections together, not per address.
    /// </summary>
    readonly SemaphoreSlim _slots;

    public CappedConnections(IOptions<SocketTransportOptions> options, ILoggerFactory logs, int cap)
    {
        _sockets = new SocketTransportFactory(options, logs);
        // The second argument is the ceiling: a release beyond the cap throws instead of silently
        // raising it.
        _slots = new SemaphoreSlim(cap, cap);
    }

    public static void Add(IServiceCollection services, int cap)
    {
        // Earlier registrations are removed so that this factory is the only one left to bind
        // sockets; a factory registered after this call would stand beside it.
        services.RemoveAll<IConnectionListenerFactory>();
        services.AddSingleton<IConnectionListenerFactory>(provider => new CappedConnections(
            provider.GetRequiredService<IOptions<SocketTransportOptions>>(), provider.GetRequiredService<ILoggerFactory>(), cap));
    }

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new Listener(await _sockets.BindAsync(endpoint, cancellationToken).ConfigureAwait(false), _slots);

    sealed class Listener(IConnectionListener inner, SemaphoreSlim slots) : IConnectionListener
    {
        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            // This wait stands outside the try because a cancelled wait has taken no place, and
            // releasing one would be wrong. With a cap of 2 and two connections open, the call
            // stays here until one of them is disposed.
            await slots.WaitAsync(cancellationToken).ConfigureAwait(false);
            ConnectionContext? connection;
            try
            {
                connection = await inner.AcceptAsync(cancellationToken).ConfigureAwait(false);
            }
            catch
            {
                // No connection came of this accept, so nothing else will give the place back.
                slots.Release();
                throw;
            }
            // Null means the listener has stopped accepting; the place goes back and the null
            // tells the caller to end its loop.
            if (connection == null)
            {
                slots.Release();
                return null;
            }
            return new Slot(connection, slots);
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }

    /// <summary>The accepted connection as it is, giving its place back once when it is disposed.</summary>
    sealed class Slot(ConnectionContext inner, SemaphoreSlim slots) : ConnectionContext
    {
        /// <summary>
        /// 0 while the place is held, 1 once it has been given back; an int so that Interlocked can
        /// swap it.
        /// </summary>
        int _released;

        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }
        public override IFeatureCollection Features => inner.Features;
        public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }
        public override System.IO.Pipelines.IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }
        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }
        public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }
        public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }

        /// <summary>
        /// Aborting keeps the place; only disposal frees it.
        /// </summary>
        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override async ValueTask DisposeAsync()
        {
            try
            {
                await inner.DisposeAsync().ConfigureAwait(false);
            }
            finally
            {
                // Runs even if closing the connection threw, and only after that attempt, so the
                // place is not reused while the socket is still being closed. The exchange returns
                // the old value: the first disposal sees 0 and releases, a second sees 1 and does
                // nothing.
                if (Interlocked.Exchange(ref _released, 1) == 0) slots.Release();
            }
        }
    }
}
