using System.Data.Common;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Logging;

namespace Tessera.Server;

/// <summary>Builds the service on a host builder: limits, storage, the endpoint families and JSON errors.</summary>
public static class TesseraServer
{
    public static WebApplication Create(WebApplicationBuilder builder, ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(options);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = options.MaxFormFields;
            form.KeyLengthLimit = 64;
            form.ValueLengthLimit = options.MaxFieldLength;
            form.MultipartBodyLengthLimit = options.MaxBodyBytes;
        });
        builder.Services.ConfigureHttpJsonOptions(json =>
        {
            json.SerializerOptions.IncludeFields = true;
            json.SerializerOptions.PropertyNamingPolicy = null;
        });
        builder.Services.AddRateLimiter(limiter =>
        {
            // Per client address: behind the reverse proxy that is the forwarded address (see below).
            limiter.AddPolicy(TakeoverEndpoints.HashingPolicy, context => RateLimitPartition.GetTokenBucketLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = options.HashBurst,
                    TokensPerPeriod = Math.Max(1, options.HashRequestsPerMinute / 6),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(10),
                    QueueLimit = 0,
                }));
            limiter.OnRejected = (rejected, _) => new ValueTask(Replies.WriteErrorAsync(rejected.HttpContext,
                StatusCodes.Status429TooManyRequests, "too many requests; try again later"));
        });
        // Per-request information lines would cost more than the requests; warnings and errors stay.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        ServiceMetrics.Add(builder, options);

        builder.Services
            .AddSingleton(options)
            .AddSingleton<ServerClock>()
            .AddSingleton(_ => Database.Open(options))
            .AddSingleton<PasswordHasher>()
            .AddSingleton<PasswordHashing>()
            .AddSingleton<DailyBoards>()
            .AddSingleton<RequestReplies>()
            .AddSingleton<ClientAddresses>()
            .AddSingleton<BudgetCounter>()
            .AddSingleton<IEndpointFamily, UserEndpoints>()
            .AddSingleton<IEndpointFamily, TakeoverEndpoints>()
            .AddSingleton<IEndpointFamily, RankingEndpoints>()
            .AddSingleton<IEndpointFamily, BoardDataEndpoints>()
            .AddSingleton<IEndpointFamily, ChallengeTurnEndpoints>()
            .AddSingleton<IEndpointFamily, DailyChallengeDataEndpoints>()
            .AddSingleton<IEndpointFamily, DailyWinRateEndpoints>()
            .AddSingleton<IEndpointFamily, DifficultPlayDataEndpoints>()
            .AddSingleton<IEndpointFamily, PlayStatusEndpoints>()
            .AddSingleton<IEndpointFamily, PlayerDataEndpoints>()
            .AddSingleton<IEndpointFamily, HistoryEndpoints>()
            .AddSingleton<IEndpointFamily, FeedBackEndpoints>()
            .AddSingleton<IEndpointFamily, GeneralEndpoints>()
            .AddSingleton<IEndpointFamily, IncentiveEndpoints>()
            .AddSingleton<IEndpointFamily, PresentEndpoints>()
            .AddSingleton<IEndpointFamily, AdEndpoints>()
            .AddSingleton<IEndpointFamily, AnalyticsEndpoints>();

        WebApplication app = builder.Build();
        try
        {
            app.Services.GetRequiredService<Database>().Migrate();
        }
        catch
        {
            // The database's connections and writer go with the app: the file is free to be moved or tried again.
            ((IDisposable)app).Dispose();
            throw;
        }
        // Behind a trusted proxy, the client it names: what the logs, the limits and the budgets see.
        ClientAddresses clients = app.Services.GetRequiredService<ClientAddresses>();
        app.Use((context, next) =>
        {
            clients.Apply(context);
            return next(context);
        });
        if (options.AccessLogLinesPerSecond > 0)
        {
            app.Use(new AccessLog(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tessera.Server.Access"),
                options.AccessLogLinesPerSecond, TimeProvider.System).InvokeAsync);
        }
        ServiceMetrics.Use(app, options);
        UseJsonErrors(app);
        app.UseRouting();
        UseRateLimiterOnFirstNeed(app);
        BudgetCounter budgets = app.Services.GetRequiredService<BudgetCounter>();
        app.Use(async (context, next) =>
        {
            await budgets.ChargeAsync(context).ConfigureAwait(false);
            await next(context).ConfigureAwait(false);
        });
        HealthEndpoint.Map(app);
        foreach (IEndpointFamily family in app.Services.GetServices<IEndpointFamily>())
        {
            family.Map(app);
        }
        return app;
    }

    /// <summary>
    /// The rate limits apply to the routes that ask for them; their limiter (with its tenth-of-a-second heartbeat) is
    /// made when the first such request comes, so a service that takes none, as the game's own mostly does, stays asleep.
    /// </summary>
    private static void UseRateLimiterOnFirstNeed(WebApplication app)
    {
        RequestDelegate? limited = null;
        app.Use(next => context =>
        {
            if (context.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>() is null)
            {
                return next(context);
            }
            return LazyInitializer.EnsureInitialized(ref limited, () =>
            {
                IApplicationBuilder branch = ((IApplicationBuilder)app).New();
                branch.UseRateLimiter();
                branch.Run(next);
                return branch.Build();
            })(context);
        });
    }

    /// <summary>Every failure leaves as JSON with `eof` false: refusals, limits, unknown paths and faults alike.</summary>
    private static void UseJsonErrors(WebApplication app)
    {
        var failures = new FailureLog(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tessera.Server"), TimeProvider.System);
        Database db = app.Services.GetRequiredService<Database>();
        app.UseStatusCodePages(context => Replies.WriteErrorAsync(context.HttpContext, context.HttpContext.Response.StatusCode,
            context.HttpContext.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "unknown request",
                StatusCodes.Status405MethodNotAllowed => "method not allowed",
                _ => "request failed",
            }));
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                bool unavailable = e is DbException { IsTransient: true };
                (int status, string error) = e switch
                {
                    ServiceError refused => (refused.Status, refused.Message),
                    BadHttpRequestException bad => (bad.StatusCode,
                        bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the request body is too large" : "bad request"),
                    // The form reader's limits (too many fields, a name or a value too long) and its refusal of
                    // control characters in a URL-encoded value.
                    InvalidDataException refused => (StatusCodes.Status400BadRequest, "the form cannot be read: " + refused.Message),
                    // The form reader refuses what no engine may store; should a value still be one the database
                    // cannot take, that is the request's fault too, and said alike on both engines.
                    _ when db.IsBadValue(e) => (StatusCodes.Status400BadRequest, "a field holds a value that cannot be stored"),
                    // The database out of reach (down, restarting, out of connections): worth asking again later.
                    _ when unavailable => (StatusCodes.Status503ServiceUnavailable, "the database is unavailable"),
                    _ => (StatusCodes.Status500InternalServerError, "internal error"),
                };
                if (unavailable)
                {
                    failures.Unavailable(context.Request.Path, e);
                }
                else if (status == StatusCodes.Status400BadRequest && e is DbException)
                {
                    failures.BadValue(context.Request.Path, e);
                }
                else if (status == StatusCodes.Status500InternalServerError)
                {
                    failures.Fault(context.Request.Path, e);
                }
                context.Response.Clear();
                await Replies.WriteErrorAsync(context, status, error).ConfigureAwait(false);
            }
            catch (ServiceError) when (context.RequestAborted.IsCancellationRequested)
            {
                // A refusal for a client that has gone: nobody to tell, nothing went wrong.
            }
        });
    }
}
